using System.Numerics;

namespace Hollowtide.Engine.Input;

/// <summary>
/// Input for headless runs and tests: hold and release keys and buttons, press them for one frame, set axes,
/// move, tap and drag the pointer, put fingers on the screen. Changes take effect at the next frame's start;
/// scripted taps and drags play out one step per frame.
/// </summary>
public sealed class SimulatedInput : IInputBackend
{
    private readonly bool[] _keys = new bool[RawInput.KeyCount];
    private readonly bool[] _keyPulses = new bool[RawInput.KeyCount];
    private readonly bool[] _buttons = new bool[RawInput.PointerButtonCount];
    private readonly bool[] _buttonPulses = new bool[RawInput.PointerButtonCount];
    private readonly Queue<(Vector2 Position, PointerButton Button, bool Held)> _pointerScript = new();
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly Dictionary<int, Queue<(Vector2 Position, bool Present)>> _touchScripts = [];
    private readonly List<int> _touchIds = [];
    private readonly bool[] _padConnected = new bool[RawInput.MaxGamepads];
    private readonly float[,] _padAxes = new float[RawInput.MaxGamepads, RawInput.GamepadAxisCount];
    private readonly bool[,] _padButtons = new bool[RawInput.MaxGamepads, RawInput.GamepadButtonCount];
    private readonly bool[,] _padPulses = new bool[RawInput.MaxGamepads, RawInput.GamepadButtonCount];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _onScreenButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _onScreenPulses = new(StringComparer.Ordinal);
    private Vector2 _pointer;
    private Vector2 _scroll;

    /// <summary>True when no scripted tap or drag is still playing.</summary>
    public bool IsIdle => _pointerScript.Count == 0 && _touchScripts.Count == 0;

    public Vector2 PointerPosition => _pointer;

    public void HoldKey(Key key) => _keys[(int)key] = true;

    public void ReleaseKey(Key key) => _keys[(int)key] = false;

    /// <summary>Holds the key for exactly the next frame: down then, up the frame after.</summary>
    public void PressKey(Key key) => _keyPulses[(int)key] = true;

    /// <summary>Releases every key, button, finger and on-screen value, and drops pending scripts.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_keyPulses);
        Array.Clear(_buttons);
        Array.Clear(_buttonPulses);
        Array.Clear(_padButtons);
        Array.Clear(_padPulses);
        Array.Clear(_padAxes);
        _pointerScript.Clear();
        _touches.Clear();
        _touchScripts.Clear();
        _axes.Clear();
        _onScreenButtons.Clear();
        _onScreenPulses.Clear();
    }

    /// <summary>Sets a named axis as an on-screen stick would; it stays until set again.</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    /// <summary>Holds a named button as a finger on its on-screen button would.</summary>
    public void HoldButton(string name) => _onScreenButtons[name] = true;

    public void ReleaseButton(string name) => _onScreenButtons[name] = false;

    /// <summary>Holds a named button for exactly the next frame.</summary>
    public void PressButton(string name) => _onScreenPulses.Add(name);

    public void SetGamepadConnected(bool connected, int pad = 0) => _padConnected[pad] = connected;

    /// <summary>Sets a gamepad axis (raw, before the dead zone); the pad counts as connected.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value, int pad = 0)
    {
        _padConnected[pad] = true;
        _padAxes[pad, (int)axis] = value;
    }

    public void HoldGamepadButton(GamepadButton button, int pad = 0)
    {
        _padConnected[pad] = true;
        _padButtons[pad, (int)button] = true;
    }

    public void ReleaseGamepadButton(GamepadButton button, int pad = 0) => _padButtons[pad, (int)button] = false;

    public void PressGamepadButton(GamepadButton button, int pad = 0)
    {
        _padConnected[pad] = true;
        _padPulses[pad, (int)button] = true;
    }

    /// <summary>Moves the pointer, in screen pixels (y down).</summary>
    public void MovePointer(Vector2 position) => _pointer = position;

    public void HoldPointer(PointerButton button = PointerButton.Left) => _buttons[(int)button] = true;

    public void ReleasePointer(PointerButton button = PointerButton.Left) => _buttons[(int)button] = false;

    /// <summary>Scrolls once, in the next frame.</summary>
    public void ScrollBy(Vector2 amount) => _scroll += amount;

    /// <summary>Moves to <paramref name="at"/> and clicks: down in the next frame, up in the one after.</summary>
    public void Tap(Vector2 at, PointerButton button = PointerButton.Left)
    {
        _pointerScript.Enqueue((at, button, true));
        _pointerScript.Enqueue((at, button, false));
    }

    /// <summary>
    /// Presses at <paramref name="from"/> in the next frame, moves in <paramref name="frames"/> even steps to
    /// <paramref name="to"/> (one step per frame, held), and releases there in the frame after.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames, PointerButton button = PointerButton.Left)
    {
        frames = Math.Max(1, frames);
        _pointerScript.Enqueue((from, button, true));
        for (var i = 1; i <= frames; i++)
        {
            _pointerScript.Enqueue((Vector2.Lerp(from, to, i / (float)frames), button, true));
        }

        _pointerScript.Enqueue((to, button, false));
    }

    /// <summary>Puts finger <paramref name="id"/> on the screen (or moves it) until <see cref="EndTouch"/>.</summary>
    public void BeginTouch(int id, Vector2 at) => _touches[id] = at;

    public void MoveTouch(int id, Vector2 to) => _touches[id] = to;

    public void EndTouch(int id) => _touches.Remove(id);

    /// <summary>Finger <paramref name="id"/> touches in the next frame and lifts in the one after.</summary>
    public void TapTouch(int id, Vector2 at)
    {
        var script = TouchScript(id);
        script.Enqueue((at, true));
        script.Enqueue((at, false));
    }

    /// <summary>Finger <paramref name="id"/> drags as <see cref="Drag"/> does.</summary>
    public void DragTouch(int id, Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        var script = TouchScript(id);
        script.Enqueue((from, true));
        for (var i = 1; i <= frames; i++)
        {
            script.Enqueue((Vector2.Lerp(from, to, i / (float)frames), true));
        }

        script.Enqueue((to, false));
    }

    void IInputBackend.Poll(RawInput raw)
    {
        for (var k = 0; k < _keys.Length; k++)
        {
            raw.SetKey((Key)k, _keys[k] || _keyPulses[k]);
        }

        Array.Clear(_keyPulses);

        if (_pointerScript.TryDequeue(out var step))
        {
            _pointer = step.Position;
            _buttons[(int)step.Button] = step.Held;
        }

        raw.PointerPosition = _pointer;
        for (var b = 0; b < _buttons.Length; b++)
        {
            raw.SetPointerButton((PointerButton)b, _buttons[b] || _buttonPulses[b]);
        }

        Array.Clear(_buttonPulses);
        raw.Scroll = _scroll;
        _scroll = Vector2.Zero;

        PlayTouchScripts();
        foreach (var (id, position) in _touches)
        {
            raw.AddTouch(id, position);
        }

        for (var p = 0; p < RawInput.MaxGamepads; p++)
        {
            raw.SetGamepadConnected(p, _padConnected[p]);
            for (var a = 0; a < RawInput.GamepadAxisCount; a++)
            {
                raw.SetGamepadAxis(p, (GamepadAxis)a, _padAxes[p, a]);
            }

            for (var b = 0; b < RawInput.GamepadButtonCount; b++)
            {
                raw.SetGamepadButton(p, (GamepadButton)b, _padButtons[p, b] || _padPulses[p, b]);
                _padPulses[p, b] = false;
            }
        }

        raw.onScreenAxes.Clear();
        foreach (var (name, value) in _axes)
        {
            raw.SetOnScreenAxis(name, value);
        }

        raw.onScreenButtons.Clear();
        foreach (var (name, held) in _onScreenButtons)
        {
            raw.SetOnScreenButton(name, held || _onScreenPulses.Contains(name));
        }

        foreach (var name in _onScreenPulses)
        {
            if (!_onScreenButtons.ContainsKey(name))
            {
                raw.SetOnScreenButton(name, true);
            }
        }

        _onScreenPulses.Clear();
    }

    private Queue<(Vector2, bool)> TouchScript(int id)
    {
        if (!_touchScripts.TryGetValue(id, out var script))
        {
            script = new Queue<(Vector2, bool)>();
            _touchScripts.Add(id, script);
        }

        return script;
    }

    private void PlayTouchScripts()
    {
        if (_touchScripts.Count == 0)
        {
            return;
        }

        _touchIds.Clear();
        _touchIds.AddRange(_touchScripts.Keys);
        foreach (var id in _touchIds)
        {
            var script = _touchScripts[id];
            var (position, present) = script.Dequeue();
            if (present)
            {
                _touches[id] = position;
            }
            else
            {
                _touches.Remove(id);
            }

            if (script.Count == 0)
            {
                _touchScripts.Remove(id);
            }
        }
    }
}
