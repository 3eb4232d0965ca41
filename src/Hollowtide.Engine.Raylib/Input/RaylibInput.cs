using Hollowtide.Engine.Input;
using Hollowtide.Engine.Rendering;
using Raylib_cs;
using GamepadAxis = Hollowtide.Engine.Input.GamepadAxis;
using GamepadButton = Hollowtide.Engine.Input.GamepadButton;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Hollowtide.Engine.Raylib.Input;

/// <summary>
/// Reads the keyboard, the mouse and up to four gamepads through Raylib once per frame. The mouse is the
/// pointer, and its left button is also finger 0, so touch controls (the on-screen stick and buttons) work
/// with a mouse. Positions are pixels of the letterboxed picture from its top-left corner, y down.
/// </summary>
public sealed class RaylibInput(Func<ScreenRect> view) : IInputBackend
{
    /// <summary>The finger id the mouse's left button plays.</summary>
    public const int MouseTouchId = 0;

    private static readonly KeyboardKey[] s_keys = BuildKeyMap();

    private static readonly (PointerButton Ours, MouseButton Theirs)[] s_mouseButtons =
    [
        (PointerButton.Left, MouseButton.Left),
        (PointerButton.Right, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    ];

    private static readonly (GamepadButton Ours, RaylibButton Theirs)[] s_padButtons =
    [
        (GamepadButton.FaceSouth, RaylibButton.RightFaceDown),
        (GamepadButton.FaceEast, RaylibButton.RightFaceRight),
        (GamepadButton.FaceWest, RaylibButton.RightFaceLeft),
        (GamepadButton.FaceNorth, RaylibButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RaylibButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RaylibButton.RightTrigger1),
        (GamepadButton.Start, RaylibButton.MiddleRight),
        (GamepadButton.Select, RaylibButton.MiddleLeft),
        (GamepadButton.DpadUp, RaylibButton.LeftFaceUp),
        (GamepadButton.DpadDown, RaylibButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RaylibButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RaylibButton.LeftFaceRight),
        (GamepadButton.LeftStickPress, RaylibButton.LeftThumb),
        (GamepadButton.RightStickPress, RaylibButton.RightThumb),
    ];

    public void Poll(RawInput raw)
    {
        for (var k = 1; k < s_keys.Length; k++)
        {
            var key = s_keys[k];
            if (key == KeyboardKey.Null)
            {
                continue;
            }

            var held = Raylib_cs.Raylib.IsKeyDown(key);
            raw.SetKey((Key)k, held);
            // Down and up again between two frames: still a press.
            if (!held && Raylib_cs.Raylib.IsKeyPressed(key))
            {
                raw.TapKey((Key)k);
            }
        }

        var position = Letterbox.WindowToScreen(Raylib_cs.Raylib.GetMousePosition(), view());
        raw.PointerPosition = position;
        raw.Scroll = Raylib_cs.Raylib.GetMouseWheelMoveV();
        foreach (var (ours, theirs) in s_mouseButtons)
        {
            var held = Raylib_cs.Raylib.IsMouseButtonDown(theirs);
            raw.SetPointerButton(ours, held);
            var tapped = !held && Raylib_cs.Raylib.IsMouseButtonPressed(theirs);
            if (tapped)
            {
                raw.TapPointerButton(ours);
            }

            if (ours == PointerButton.Left && (held || tapped))
            {
                raw.AddTouch(MouseTouchId, position, tapped);
            }
        }

        for (var pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            var connected = Raylib_cs.Raylib.IsGamepadAvailable(pad);
            raw.SetGamepadConnected(pad, connected);
            if (!connected)
            {
                continue;
            }

            // Raylib's sticks point down for positive y and its triggers rest at −1.
            raw.SetGamepadAxis(pad, GamepadAxis.LeftStickX, Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.LeftX));
            raw.SetGamepadAxis(pad, GamepadAxis.LeftStickY, -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.LeftY));
            raw.SetGamepadAxis(pad, GamepadAxis.RightStickX, Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.RightX));
            raw.SetGamepadAxis(pad, GamepadAxis.RightStickY, -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.RightY));
            raw.SetGamepadAxis(pad, GamepadAxis.LeftTrigger, TriggerValue(Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.LeftTrigger)));
            raw.SetGamepadAxis(pad, GamepadAxis.RightTrigger, TriggerValue(Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.RightTrigger)));
            foreach (var (ours, theirs) in s_padButtons)
            {
                var held = Raylib_cs.Raylib.IsGamepadButtonDown(pad, theirs);
                raw.SetGamepadButton(pad, ours, held);
                if (!held && Raylib_cs.Raylib.IsGamepadButtonPressed(pad, theirs))
                {
                    raw.TapGamepadButton(pad, ours);
                }
            }
        }
    }

    /// <summary>A trigger from Raylib's −1 (released) .. 1 (pulled) to 0..1.</summary>
    internal static float TriggerValue(float raylib) => Math.Clamp((raylib + 1f) * 0.5f, 0f, 1f);

    /// <summary>Our key (by index) to Raylib's, found once by name.</summary>
    internal static KeyboardKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[keys.Length];
        foreach (var key in keys)
        {
            var name = key.ToString();
            map[(int)key] = key switch
            {
                Key.None => KeyboardKey.Null,
                >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
                _ => Enum.TryParse<KeyboardKey>(name, out var same) ? same : KeyboardKey.Null,
            };
        }

        return map;
    }
}
