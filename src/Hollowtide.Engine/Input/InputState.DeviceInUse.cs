namespace Hollowtide.Engine.Input;

/// <summary>The kind of device the player is playing with.</summary>
public enum InputDevice
{
    /// <summary>The mouse or a finger: the on-screen stick and buttons are the controls.</summary>
    Pointer,
    Keyboard,
    Gamepad,
}

// Which device the player used last, so the screen can show touch controls or key and button hints.
public sealed partial class InputState
{
    /// <summary>Pixels the pointer must travel in a frame to count as taken up; a resting mouse's jitter does not.</summary>
    private const float PointerMoveToSwitch = 4f;

    /// <summary>A stick pushed this far (after the dead zone) means the pad is in use.</summary>
    private const float StickToSwitch = 0.5f;

    /// <summary>The device the player used last: a key, a pad's button or stick, or the mouse or a finger.</summary>
    public InputDevice DeviceInUse { get; private set; } = InputDevice.Pointer;

    /// <summary>
    /// When set (a desktop), <see cref="ShowOnScreenControls"/> follows <see cref="DeviceInUse"/>: the on-screen
    /// controls show only while the pointer is in use. A touch screen leaves it off and keeps them.
    /// </summary>
    public bool OnScreenControlsFollowDevice { get; set; }

    private void NoteDeviceInUse()
    {
        if (AnyKeyDown)
        {
            DeviceInUse = InputDevice.Keyboard;
        }
        else if (AnyPadUsed())
        {
            DeviceInUse = InputDevice.Gamepad;
        }
        else if (_touchCount > 0 || PointerDelta.Length() >= PointerMoveToSwitch || AnyPointerButtonDown())
        {
            DeviceInUse = InputDevice.Pointer;
        }

        if (OnScreenControlsFollowDevice)
        {
            ShowOnScreenControls = DeviceInUse == InputDevice.Pointer;
        }
    }

    private bool AnyPointerButtonDown()
    {
        for (var b = 0; b < _pointerHeld.Length; b++)
        {
            if (_pointerHeld[b] && !_pointerPrev[b])
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyPadUsed()
    {
        foreach (var pad in _pads)
        {
            if (!pad.connected)
            {
                continue;
            }

            for (var b = 0; b < pad.held.Length; b++)
            {
                if (pad.held[b] && !pad.prev[b])
                {
                    return true;
                }
            }

            if (Math.Abs(pad.axes[(int)GamepadAxis.LeftStickX]) >= StickToSwitch || Math.Abs(pad.axes[(int)GamepadAxis.LeftStickY]) >= StickToSwitch)
            {
                return true;
            }
        }

        return false;
    }
}
