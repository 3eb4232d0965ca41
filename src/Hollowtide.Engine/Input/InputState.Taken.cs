namespace Hollowtide.Engine.Input;

// Keys and pad buttons a menu used: the named buttons and axes do not see them until they are let go.
public sealed partial class InputState
{
    private readonly bool[] _keyTaken = new bool[RawInput.KeyCount];
    private readonly bool[,] _padTaken = new bool[RawInput.MaxGamepads, RawInput.GamepadButtonCount];

    /// <summary>
    /// Keeps <paramref name="key"/> from the named buttons and axes until it is released, so that the Enter
    /// or Space that pressed a menu button does not also fire a shot as play begins.
    /// </summary>
    public void TakeKey(Key key) => _keyTaken[(int)key] = true;

    /// <summary>Keeps a pad button from the named buttons and axes until it is released.</summary>
    public void TakeGamepadButton(int pad, GamepadButton button)
    {
        if ((uint)pad < RawInput.MaxGamepads)
        {
            _padTaken[pad, (int)button] = true;
        }
    }

    // Run once the devices are read: a taken control is free again as soon as it is up.
    private void FreeReleased()
    {
        for (var k = 0; k < _keyTaken.Length; k++)
        {
            _keyTaken[k] &= _keyHeld[k];
        }

        for (var p = 0; p < RawInput.MaxGamepads; p++)
        {
            for (var b = 0; b < RawInput.GamepadButtonCount; b++)
            {
                _padTaken[p, b] &= _pads[p].held[b];
            }
        }
    }
}
