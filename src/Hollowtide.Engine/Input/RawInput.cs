using System.Numerics;

namespace Hollowtide.Engine.Input;

/// <summary>Supplies the raw state of the devices; polled once at the start of every frame.</summary>
public interface IInputBackend
{
    /// <summary>
    /// Writes the devices' state into <paramref name="raw"/>. Held keys and buttons, the pointer position,
    /// gamepad axes and on-screen values stay as last written; taps, scroll and the list of fingers are
    /// cleared before each poll, so the backend writes those afresh every time.
    /// </summary>
    void Poll(RawInput raw);
}

/// <summary>
/// The devices' state as a backend reports it, before edges ("went down this frame") are worked out.
/// A tap is a press and release that both happened since the last poll: it still counts as held for one frame.
/// </summary>
public sealed class RawInput
{
    public const int MaxTouches = 10;
    public const int MaxGamepads = 4;

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int PointerButtonCount = Enum.GetValues<PointerButton>().Length;
    internal static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;
    internal static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    internal readonly bool[] keysHeld = new bool[KeyCount];
    internal readonly bool[] keysTapped = new bool[KeyCount];
    internal readonly bool[] pointerHeld = new bool[PointerButtonCount];
    internal readonly bool[] pointerTapped = new bool[PointerButtonCount];
    internal readonly RawTouch[] touches = new RawTouch[MaxTouches];
    internal readonly RawGamepad[] gamepads = [new(), new(), new(), new()];
    internal readonly List<(string Name, float Value)> onScreenAxes = [];
    internal readonly List<(string Name, bool Held, bool Tapped)> onScreenButtons = [];

    /// <summary>Pointer position in screen pixels, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Scroll since the last poll: y positive away from the user, x positive to the right.</summary>
    public Vector2 Scroll { get; set; }

    public int TouchCount { get; private set; }

    public void SetKey(Key key, bool held) => keysHeld[(int)key] = held;

    /// <summary>The key went down and up again since the last poll.</summary>
    public void TapKey(Key key) => keysTapped[(int)key] = true;

    public void SetPointerButton(PointerButton button, bool held) => pointerHeld[(int)button] = held;

    public void TapPointerButton(PointerButton button) => pointerTapped[(int)button] = true;

    /// <summary>A finger that is on the screen now. <paramref name="tapped"/>: it touched and lifted since the last poll.</summary>
    public void AddTouch(int id, Vector2 position, bool tapped = false)
    {
        if (TouchCount >= MaxTouches)
        {
            return;
        }

        touches[TouchCount++] = new RawTouch(id, position, tapped);
    }

    public void SetGamepadConnected(int pad, bool connected)
    {
        if ((uint)pad < MaxGamepads)
        {
            gamepads[pad].connected = connected;
        }
    }

    public void SetGamepadAxis(int pad, GamepadAxis axis, float value)
    {
        if ((uint)pad < MaxGamepads)
        {
            gamepads[pad].axes[(int)axis] = float.IsFinite(value) ? value : 0f;
        }
    }

    public void SetGamepadButton(int pad, GamepadButton button, bool held)
    {
        if ((uint)pad < MaxGamepads)
        {
            gamepads[pad].held[(int)button] = held;
        }
    }

    public void TapGamepadButton(int pad, GamepadButton button)
    {
        if ((uint)pad < MaxGamepads)
        {
            gamepads[pad].tapped[(int)button] = true;
        }
    }

    /// <summary>A value for a named on-screen axis, as if an on-screen stick produced it (for simulation).</summary>
    public void SetOnScreenAxis(string name, float value)
    {
        for (var i = 0; i < onScreenAxes.Count; i++)
        {
            if (onScreenAxes[i].Name == name)
            {
                onScreenAxes[i] = (name, value);
                return;
            }
        }

        onScreenAxes.Add((name, value));
    }

    /// <summary>Holds or releases a named on-screen button, as if a finger were on it (for simulation).</summary>
    public void SetOnScreenButton(string name, bool held, bool tapped = false)
    {
        for (var i = 0; i < onScreenButtons.Count; i++)
        {
            if (onScreenButtons[i].Name == name)
            {
                onScreenButtons[i] = (name, held, tapped || onScreenButtons[i].Tapped);
                return;
            }
        }

        onScreenButtons.Add((name, held, tapped));
    }

    internal void ClearTouches() => TouchCount = 0;

    /// <summary>Forgets what lasts only one poll: taps, scroll and fingers.</summary>
    internal void ClearTransient()
    {
        Array.Clear(keysTapped);
        Array.Clear(pointerTapped);
        foreach (var pad in gamepads)
        {
            Array.Clear(pad.tapped);
        }

        for (var i = 0; i < onScreenButtons.Count; i++)
        {
            var (name, held, _) = onScreenButtons[i];
            onScreenButtons[i] = (name, held, false);
        }

        Scroll = Vector2.Zero;
        TouchCount = 0;
    }

    internal readonly record struct RawTouch(int Id, Vector2 Position, bool Tapped);

    internal sealed class RawGamepad
    {
        public bool connected;
        public readonly float[] axes = new float[GamepadAxisCount];
        public readonly bool[] held = new bool[GamepadButtonCount];
        public readonly bool[] tapped = new bool[GamepadButtonCount];
    }
}
