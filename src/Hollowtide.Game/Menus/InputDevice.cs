using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;

namespace Hollowtide.Game.Menus;

/// <summary>The kind of control a player is using: prompts name the controls of that kind.</summary>
public enum InputDevice
{
    Keyboard,
    Mouse,
    Gamepad,
    Touch,
}

/// <summary>
/// Which kind of control the player used last: a key, a mouse button, a gamepad button or a push of its
/// stick, or a finger on the screen. The keyboard until something else is used. One per game. On a
/// desktop it also shows the on-screen controls only while the mouse or a finger is in use.
/// </summary>
public sealed class DeviceInUse : IFrameSystem
{
    /// <summary>A stick pushed out this far counts as using the gamepad (once per push); resting drift does not.</summary>
    public const float StickPush = 0.5f;

    private static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>();
    private readonly InputState _input;
    private readonly bool[] _stickOut = new bool[RawInput.MaxGamepads];

    private DeviceInUse(Runtime runtime) => _input = runtime.Input();

    // After input in every phase: the frame's start reads the keys and pads first.
    int IFrameSystem.Order => FrameOrder.Game;

    /// <summary>The control used last.</summary>
    public InputDevice Current { get; private set; } = InputDevice.Keyboard;

    /// <summary>The tracker of <paramref name="runtime"/>, made on first use.</summary>
    public static DeviceInUse Of(Runtime runtime)
    {
        if (runtime.GetSystem<DeviceInUse>() is { } existing)
        {
            return existing;
        }

        var tracker = new DeviceInUse(runtime);
        runtime.AddSystem(tracker);
        return tracker;
    }

    // After input is read at the frame's start, so components see this frame's device in their updates.
    public void FrameStart()
    {
        var gamepad = GamepadUsed();
        // A desktop window reports a held mouse button as a touch too: the button tells them apart.
        if (_input.GetPointerButtonDown(PointerButton.Left) || _input.GetPointerButtonDown(PointerButton.Right))
        {
            Current = InputDevice.Mouse;
        }
        else if (_input.TouchCount > 0 && !_input.GetPointerButton(PointerButton.Left) && !_input.GetPointerButtonUp(PointerButton.Left))
        {
            Current = InputDevice.Touch;
        }
        else if (_input.AnyKeyDown)
        {
            Current = InputDevice.Keyboard;
        }
        else if (gamepad)
        {
            Current = InputDevice.Gamepad;
        }

        if (_input.OnScreenControlsFollowDevice)
        {
            _input.ShowOnScreenControls = Current is InputDevice.Mouse or InputDevice.Touch;
        }
    }

    private bool GamepadUsed()
    {
        var used = false;
        for (var pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            // A stick held out counts when it goes out, so a mouse click meanwhile is not overruled.
            var pushed = MathF.Abs(_input.GetGamepadAxis(pad, GamepadAxis.LeftStickX)) > StickPush || MathF.Abs(_input.GetGamepadAxis(pad, GamepadAxis.LeftStickY)) > StickPush;
            used |= pushed && !_stickOut[pad];
            _stickOut[pad] = pushed;
            if (!_input.IsGamepadConnected(pad))
            {
                continue;
            }

            foreach (var button in s_buttons)
            {
                used |= _input.GetGamepadButtonDown(pad, button);
            }
        }

        return used;
    }
}
