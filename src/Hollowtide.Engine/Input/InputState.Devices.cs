using System.Numerics;

namespace Hollowtide.Engine.Input;

// Keys, pointer buttons and gamepads read from the backend once a frame; sticks through a radial dead zone.
public sealed partial class InputState
{
    private void ReadDevices()
    {
        Array.Copy(_keyHeld, _keyPrev, _keyHeld.Length);
        var any = false;
        var anyDown = false;
        for (var k = 1; k < _keyHeld.Length; k++)
        {
            var held = TapAware(_raw.keysHeld[k], _raw.keysTapped[k], ref _keyTaps[k]);
            _keyHeld[k] = held;
            any |= held;
            anyDown |= held && !_keyPrev[k];
        }

        AnyKey = any;
        AnyKeyDown = anyDown;

        Array.Copy(_pointerHeld, _pointerPrev, _pointerHeld.Length);
        for (var b = 0; b < _pointerHeld.Length; b++)
        {
            _pointerHeld[b] = TapAware(_raw.pointerHeld[b], _raw.pointerTapped[b], ref _pointerTaps[b]);
        }

        var position = _raw.PointerPosition;
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        Scroll = _raw.Scroll;

        _deadZone = Math.Clamp(_bindings.deadZone, 0f, 0.95f);
        for (var p = 0; p < _pads.Length; p++)
        {
            ReadPad(_pads[p], _raw.gamepads[p]);
        }

        ReadTouches();
    }

    /// <summary>How far a trigger must be pulled (after the dead zone) to hold its button.</summary>
    public const float TriggerPull = 0.5f;

    private void ReadPad(Pad pad, RawInput.RawGamepad raw)
    {
        Array.Copy(pad.held, pad.prev, pad.held.Length);
        pad.connected = raw.connected;
        if (!raw.connected)
        {
            Array.Clear(pad.held);
            Array.Clear(pad.axes);
            return;
        }

        for (var b = 0; b < pad.held.Length; b++)
        {
            pad.held[b] = TapAware(raw.held[b], raw.tapped[b], ref pad.taps[b]);
        }

        Stick(raw.axes, pad.axes, (int)GamepadAxis.LeftStickX, (int)GamepadAxis.LeftStickY);
        Stick(raw.axes, pad.axes, (int)GamepadAxis.RightStickX, (int)GamepadAxis.RightStickY);
        pad.axes[(int)GamepadAxis.LeftTrigger] = Trigger(raw.axes[(int)GamepadAxis.LeftTrigger]);
        pad.axes[(int)GamepadAxis.RightTrigger] = Trigger(raw.axes[(int)GamepadAxis.RightTrigger]);
        pad.held[(int)GamepadButton.LeftTrigger] |= pad.axes[(int)GamepadAxis.LeftTrigger] > TriggerPull;
        pad.held[(int)GamepadButton.RightTrigger] |= pad.axes[(int)GamepadAxis.RightTrigger] > TriggerPull;
    }

    // Radial dead zone: the stick's direction is kept and its travel past the zone is stretched back to 0..1.
    private void Stick(float[] raw, float[] into, int x, int y)
    {
        var v = new Vector2(Math.Clamp(raw[x], -1f, 1f), Math.Clamp(raw[y], -1f, 1f));
        var length = v.Length();
        if (length <= _deadZone)
        {
            into[x] = 0f;
            into[y] = 0f;
            return;
        }

        var scaled = Math.Min(1f, (length - _deadZone) / (1f - _deadZone));
        into[x] = v.X / length * scaled;
        into[y] = v.Y / length * scaled;
    }

    private float Trigger(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        return value <= _deadZone ? 0f : (value - _deadZone) / (1f - _deadZone);
    }

    private sealed class Pad
    {
        public bool connected;
        public readonly float[] axes = new float[RawInput.GamepadAxisCount];
        public readonly bool[] held = new bool[RawInput.GamepadButtonCount];
        public readonly bool[] prev = new bool[RawInput.GamepadButtonCount];
        public readonly TapState[] taps = new TapState[RawInput.GamepadButtonCount];
    }

    /// <summary>
    /// Held this frame. A tap counts as held for one frame; a tap in the frame right after a tap would merge
    /// with it (held in both, no edge between), so it waits a frame: every tap gives its own press and release.
    /// </summary>
    private static bool TapAware(bool held, bool tapped, ref TapState state)
    {
        if (held)
        {
            state = default;
            return true;
        }

        if (tapped && state.waiting < TapState.MostWaiting)
        {
            state.waiting++;
        }

        var show = state.waiting > 0 && !state.tapOnlyLastFrame;
        if (show)
        {
            state.waiting--;
        }

        state.tapOnlyLastFrame = show;
        return show;
    }

    private struct TapState
    {
        /// <summary>Taps beyond these, all inside a few frames, are a key's auto-repeat or a fault, not a player.</summary>
        public const int MostWaiting = 4;

        public bool tapOnlyLastFrame;
        public int waiting;
    }
}
