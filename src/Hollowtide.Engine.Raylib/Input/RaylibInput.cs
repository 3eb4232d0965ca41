using System.Numerics;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Rendering;
using Raylib_cs;
using GamepadAxis = Hollowtide.Engine.Input.GamepadAxis;
using GamepadButton = Hollowtide.Engine.Input.GamepadButton;
using RaylibAxis = Raylib_cs.GamepadAxis;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Hollowtide.Engine.Raylib.Input;

/// <summary>
/// Reads the keyboard, the mouse and up to four gamepads through Raylib: the state once per frame, and the
/// presses at every look between frames, so a press released before the frame counts once. The mouse is the
/// pointer, and its left button is also finger 0, so touch controls (the on-screen stick and buttons) work
/// with a mouse. Positions are pixels of the letterboxed picture from its top-left corner, y down.
/// </summary>
public sealed class RaylibInput(Func<ScreenRect> view) : IInputBackend, IGamepadMappingTarget
{
    /// <summary>Logs pads by name as they come and go, and pads without a mapping; set by the host.</summary>
    public GamepadWatch? Watch { get; set; }

    /// <summary>Hands SDL-style mapping lines to the window library, so pads it does not know work too.</summary>
    public void AddGamepadMappings(string lines) => Raylib_cs.Raylib.SetGamepadMappings(lines);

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

    private static readonly int[] s_keyIndexByCode = BuildCodeMap(s_keys);

    private readonly PressesBetweenFrames _keyPresses = new(s_keys.Length);
    private readonly PressesBetweenFrames _mousePresses = new(s_mouseButtons.Length);
    private readonly PressesBetweenFrames _padPresses = new(RawInput.MaxGamepads * s_padButtons.Length);
    private Vector2 _scroll;
    private bool _closeAsked;

    /// <summary>The window's close button was pressed at some look since the last frame.</summary>
    public bool CloseRequested => _closeAsked;

    /// <summary>
    /// Takes what the devices did since Raylib's last event poll: the key queue (every press, however short),
    /// the mouse and pad buttons' state, the wheel and the close button. The host calls it after each event
    /// poll it makes while a frame waits, so a click or pad press shorter than a frame is still seen.
    /// </summary>
    public void Look()
    {
        for (var code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
        {
            if ((uint)code < (uint)s_keyIndexByCode.Length && s_keyIndexByCode[code] > 0)
            {
                _keyPresses.Pressed(s_keyIndexByCode[code]);
            }
        }

        var heard = GlfwMouseHook.TakePresses();
        for (var b = 0; b < s_mouseButtons.Length; b++)
        {
            var theirs = s_mouseButtons[b].Theirs;
            _mousePresses.Look(b, Raylib_cs.Raylib.IsMouseButtonDown(theirs));
            if ((heard & (1 << (int)theirs)) != 0)
            {
                _mousePresses.Pressed(b);
            }
        }

        for (var pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            if (!Raylib_cs.Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }

            for (var b = 0; b < s_padButtons.Length; b++)
            {
                _padPresses.Look((pad * s_padButtons.Length) + b, Raylib_cs.Raylib.IsGamepadButtonDown(pad, s_padButtons[b].Theirs));
            }
        }

        _scroll += Raylib_cs.Raylib.GetMouseWheelMoveV();

        // Raylib forgets a close request at its next event poll.
        _closeAsked |= Raylib_cs.Raylib.WindowShouldClose();
    }

    public void Poll(RawInput raw)
    {
        Look();
        for (var k = 1; k < s_keys.Length; k++)
        {
            var key = s_keys[k];
            if (key == KeyboardKey.Null)
            {
                continue;
            }

            var held = Raylib_cs.Raylib.IsKeyDown(key);
            raw.SetKey((Key)k, held);
            if (_keyPresses.TakeTap(k, held))
            {
                raw.TapKey((Key)k);
            }
        }

        var position = Letterbox.WindowToScreen(Raylib_cs.Raylib.GetMousePosition(), view());
        raw.PointerPosition = position;
        raw.Scroll = _scroll;
        _scroll = Vector2.Zero;
        for (var b = 0; b < s_mouseButtons.Length; b++)
        {
            var (ours, theirs) = s_mouseButtons[b];
            var held = Raylib_cs.Raylib.IsMouseButtonDown(theirs);
            raw.SetPointerButton(ours, held);
            var tapped = _mousePresses.TakeTap(b, held);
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
                Watch?.Observe(pad, false, "", 0f, 0f);
                continue;
            }

            Watch?.Observe(
                pad,
                true,
                Raylib_cs.Raylib.GetGamepadName_(pad) ?? "unnamed pad",
                Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.LeftTrigger),
                Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.RightTrigger));

            // Raylib's sticks point down for positive y and its triggers rest at −1.
            raw.SetGamepadAxis(pad, GamepadAxis.LeftStickX, Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.LeftX));
            raw.SetGamepadAxis(pad, GamepadAxis.LeftStickY, -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.LeftY));
            raw.SetGamepadAxis(pad, GamepadAxis.RightStickX, Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.RightX));
            raw.SetGamepadAxis(pad, GamepadAxis.RightStickY, -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.RightY));
            raw.SetGamepadAxis(pad, GamepadAxis.LeftTrigger, TriggerValue(Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.LeftTrigger)));
            raw.SetGamepadAxis(pad, GamepadAxis.RightTrigger, TriggerValue(Raylib_cs.Raylib.GetGamepadAxisMovement(pad, RaylibAxis.RightTrigger)));
            for (var b = 0; b < s_padButtons.Length; b++)
            {
                var (ours, theirs) = s_padButtons[b];
                var held = Raylib_cs.Raylib.IsGamepadButtonDown(pad, theirs);
                raw.SetGamepadButton(pad, ours, held);
                if (_padPresses.TakeTap((pad * s_padButtons.Length) + b, held))
                {
                    raw.TapGamepadButton(pad, ours);
                }
            }
        }
    }

    /// <summary>Raylib's key code to our key's index (0 for keys the game does not know).</summary>
    internal static int[] BuildCodeMap(KeyboardKey[] keys)
    {
        var map = new int[keys.Max(k => (int)k) + 1];
        for (var k = 1; k < keys.Length; k++)
        {
            if (keys[k] != KeyboardKey.Null)
            {
                map[(int)keys[k]] = k;
            }
        }

        return map;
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
