using System.Numerics;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Input;

/// <summary>
/// This frame's input: keys, pointer, fingers, gamepads, and the named axes and buttons built on them.
/// The devices are read once, at the start of the frame, so "went down this frame" holds for exactly one
/// frame whatever the frame rate, and a press and release between two frames still counts as one frame held.
/// Reach it with <c>runtime.Input()</c>.
/// </summary>
public sealed class InputState : IFrameSystem
{
    int IFrameSystem.Order => FrameOrder.Input;

    private const int NoPointer = int.MinValue;

    private readonly Runtime _runtime;
    private readonly RawInput _raw = new();
    private readonly List<IInputStage> _stages = [];

    private readonly bool[] _keyHeld = new bool[RawInput.KeyCount];
    private readonly bool[] _keyPrev = new bool[RawInput.KeyCount];
    private readonly bool[] _pointerHeld = new bool[RawInput.PointerButtonCount];
    private readonly bool[] _pointerPrev = new bool[RawInput.PointerButtonCount];
    private readonly Pad[] _pads = [new(), new(), new(), new()];

    private readonly Touch[] _touches = new Touch[RawInput.MaxTouches * 2];
    private int _touchCount;
    private readonly ActiveTouch[] _active = new ActiveTouch[RawInput.MaxTouches];
    private int _activeCount;
    private readonly ActiveTouch[] _nextActive = new ActiveTouch[RawInput.MaxTouches];

    private readonly PointerSample[] _pointers = new PointerSample[RawInput.MaxTouches * 2 + 1];
    private int _pointerCount;
    private bool _mousePressOnWidget;
    private readonly (int Id, bool OnWidget)[] _touchPressOnWidget = new (int, bool)[RawInput.MaxTouches];
    private int _touchPressCount;

    private int _worldPointerId = NoPointer;

    private readonly Dictionary<string, AxisSlot> _axisByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonSlot> _buttonByName = new(StringComparer.Ordinal);
    private readonly List<AxisSlot> _axes = [];
    private readonly List<ButtonSlot> _buttons = [];
    // Keyed by the pair itself: asking for an unknown name every frame must not build a string every frame.
    private readonly HashSet<(string Kind, string Name)> _warned = [];
    private InputBindings _bindings;
    private float _deadZone;

    public InputState(Runtime runtime)
    {
        _runtime = runtime;
        _bindings = InputBindings.CreateDefault();
        ApplyBindings(_bindings);
    }

    /// <summary>Where raw device state comes from: the desktop backend, or <see cref="SimulatedInput"/> in headless runs.</summary>
    public IInputBackend? Backend { get; set; }

    /// <summary>The table of named axes and buttons. Setting it rebinds at once (a settings screen does this).</summary>
    public InputBindings Bindings
    {
        get => _bindings;
        set
        {
            _bindings = value ?? InputBindings.CreateDefault();
            ApplyBindings(_bindings);
        }
    }

    /// <summary>
    /// Reads the binding table from <paramref name="path"/> (normally <c>content/input.json</c>) and binds it;
    /// a missing file binds the built-in table. Every fault is logged as an error and returned.
    /// </summary>
    public ContentErrors LoadBindings(string path)
    {
        var errors = new ContentErrors();
        Bindings = InputBindings.LoadFile(path, errors);
        foreach (var error in errors.All)
        {
            _runtime.Log.Error(error.ToString());
        }

        return errors;
    }

    /// <summary>Whether the on-screen stick and buttons are shown and take touches.</summary>
    public bool ShowOnScreenControls { get; set; } = true;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in screen pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public Vector2 Scroll { get; private set; }

    public bool AnyKey { get; private set; }

    public bool AnyKeyDown { get; private set; }

    public int TouchCount => _touchCount;

    /// <summary>The mouse (always first) and every finger this frame, with what widgets made of their presses.</summary>
    public int PointerCount => _pointerCount;

    /// <summary>True when this frame a press (mouse or finger) landed on a widget.</summary>
    public bool PointerConsumedThisFrame { get; private set; }

    /// <summary>True when the mouse or a finger is over a widget that blocks presses.</summary>
    public bool IsPointerOverWidget { get; private set; }

    /// <summary>A press went down this frame that no widget took: a tap on the world, at <see cref="WorldPressDownPosition"/>.</summary>
    public bool WorldPressDown { get; private set; }

    public Vector2 WorldPressDownPosition { get; private set; }

    /// <summary>The press that began on the world is still held (for drags on the play field).</summary>
    public bool WorldPressHeld { get; private set; }

    /// <summary>The press that began on the world came up this frame.</summary>
    public bool WorldPressUp { get; private set; }

    /// <summary>Where the press that began on the world is now.</summary>
    public Vector2 WorldPressPosition { get; private set; }

    /// <summary>The first finger, or else the mouse's left button, whatever widgets made of it.</summary>
    public bool PrimaryPressDown => PrimaryPointer().Down;

    public bool PrimaryPressHeld => PrimaryPointer().Held;

    public bool PrimaryPressUp => PrimaryPointer().Up;

    public Vector2 PrimaryPressPosition => PrimaryPointer().Position;

    public bool GetKey(Key key) => _keyHeld[(int)key];

    public bool GetKeyDown(Key key) => _keyHeld[(int)key] && !_keyPrev[(int)key];

    public bool GetKeyUp(Key key) => !_keyHeld[(int)key] && _keyPrev[(int)key];

    public bool GetPointerButton(PointerButton button) => _pointerHeld[(int)button];

    public bool GetPointerButtonDown(PointerButton button) => _pointerHeld[(int)button] && !_pointerPrev[(int)button];

    public bool GetPointerButtonUp(PointerButton button) => !_pointerHeld[(int)button] && _pointerPrev[(int)button];

    /// <summary>The finger at <paramref name="index"/> (0..TouchCount−1) this frame; fingers that lifted show once as Ended.</summary>
    public Touch GetTouch(int index) => (uint)index < (uint)_touchCount ? _touches[index] : default;

    public PointerSample GetPointer(int index) => (uint)index < (uint)_pointerCount ? _pointers[index] : default;

    public bool IsGamepadConnected(int pad) => (uint)pad < RawInput.MaxGamepads && _pads[pad].connected;

    /// <summary>A gamepad axis with the dead zone taken out and the rest rescaled to the full range.</summary>
    public float GetGamepadAxis(int pad, GamepadAxis axis) => IsGamepadConnected(pad) ? _pads[pad].axes[(int)axis] : 0f;

    public bool GetGamepadButton(int pad, GamepadButton button) => IsGamepadConnected(pad) && _pads[pad].held[(int)button];

    public bool GetGamepadButtonDown(int pad, GamepadButton button) =>
        IsGamepadConnected(pad) && _pads[pad].held[(int)button] && !_pads[pad].prev[(int)button];

    public bool GetGamepadButtonUp(int pad, GamepadButton button) =>
        (uint)pad < RawInput.MaxGamepads && !_pads[pad].held[(int)button] && _pads[pad].prev[(int)button];

    /// <summary>
    /// A named axis, −1..1. Keys and the pad's digital buttons ease in and out at the binding's sensitivity and
    /// gravity; sticks and on-screen controls pass as they are. Sources are summed, then clamped.
    /// </summary>
    public float GetAxis(string name, InputSource source = InputSource.All)
    {
        if (!_axisByName.TryGetValue(name, out var axis))
        {
            WarnUnknown(name, "axis");
            return 0f;
        }

        return source switch
        {
            InputSource.Hardware => axis.hardwareSmoothed,
            InputSource.OnScreen => axis.onScreen,
            _ => Math.Clamp(axis.hardwareSmoothed + axis.onScreen, -1f, 1f),
        };
    }

    /// <summary>A named axis without easing: keys give exactly −1, 0 or 1.</summary>
    public float GetAxisRaw(string name, InputSource source = InputSource.All)
    {
        if (!_axisByName.TryGetValue(name, out var axis))
        {
            WarnUnknown(name, "axis");
            return 0f;
        }

        return source switch
        {
            InputSource.Hardware => axis.hardwareRaw,
            InputSource.OnScreen => axis.onScreen,
            _ => Math.Clamp(axis.hardwareRaw + axis.onScreen, -1f, 1f),
        };
    }

    /// <summary>A named button is held by any of the chosen sources.</summary>
    public bool GetButton(string name, InputSource source = InputSource.All) => Button(name, source).Held;

    /// <summary>The chosen sources went from none holding the button to some holding it, this frame.</summary>
    public bool GetButtonDown(string name, InputSource source = InputSource.All) => Button(name, source).Down;

    public bool GetButtonUp(string name, InputSource source = InputSource.All) => Button(name, source).Up;

    void IFrameSystem.FrameStart()
    {
        _raw.ClearTransient();
        Backend?.Poll(_raw);
        ReadDevices();
        BuildPointers();
        ResetOnScreen();
        for (var i = 0; i < _stages.Count; i++)
        {
            _stages[i].Run(this);
        }

        SettlePointers();
        UpdateNamed(_runtime.Time.UnscaledDeltaTime);
    }

    /// <summary>Runs right after the devices are read and before the named values are settled (widgets take presses here).</summary>
    internal void AddStage(IInputStage stage)
    {
        if (!_stages.Contains(stage))
        {
            _stages.Add(stage);
        }
    }

    /// <summary>A widget took the press of pointer <paramref name="index"/>; it is not a press on the world.</summary>
    internal void ConsumePointer(int index)
    {
        if ((uint)index >= (uint)_pointerCount)
        {
            return;
        }

        var p = _pointers[index];
        _pointers[index] = p with { ConsumedByWidget = true };
        if (p.Down)
        {
            PointerConsumedThisFrame = true;
        }

        if (p.Id == PointerSample.MouseId)
        {
            _mousePressOnWidget = true;
        }
        else
        {
            SetTouchPressOnWidget(p.Id, true);
        }
    }

    internal void SetPointerOverWidget() => IsPointerOverWidget = true;

    /// <summary>Adds an on-screen control's value to a named axis for this frame.</summary>
    internal void FeedOnScreenAxis(string name, float value) => AxisNamed(name).onScreenSum += value;

    /// <summary>An on-screen control holds a named button this frame.</summary>
    internal void FeedOnScreenButton(string name) => ButtonNamed(name).onScreenFeed = true;

    /// <summary>Makes a name known so that queries of it do not warn (on-screen controls call this when enabled).</summary>
    internal void RegisterAxis(string name) => AxisNamed(name);

    internal void RegisterButton(string name) => ButtonNamed(name);

    private PointerSample PrimaryPointer()
    {
        // The mouse sits at index 0; fingers follow it.
        return _pointerCount > 1 ? _pointers[1] : _pointers[0];
    }

    private ButtonEdge Button(string name, InputSource source)
    {
        if (!_buttonByName.TryGetValue(name, out var button))
        {
            WarnUnknown(name, "button");
            return default;
        }

        return source switch
        {
            InputSource.Hardware => button.hardware,
            InputSource.OnScreen => button.onScreen,
            _ => button.all,
        };
    }

    private void WarnUnknown(string name, string kind)
    {
        if (_warned.Add((kind, name)))
        {
            _runtime.Log.Warning($"Input: no {kind} named '{name}' in the bindings or on screen; it reads as not pressed.");
        }
    }

    private void ReadDevices()
    {
        Array.Copy(_keyHeld, _keyPrev, _keyHeld.Length);
        var any = false;
        var anyDown = false;
        for (var k = 1; k < _keyHeld.Length; k++)
        {
            var held = _raw.keysHeld[k] || _raw.keysTapped[k];
            _keyHeld[k] = held;
            any |= held;
            anyDown |= held && !_keyPrev[k];
        }

        AnyKey = any;
        AnyKeyDown = anyDown;

        Array.Copy(_pointerHeld, _pointerPrev, _pointerHeld.Length);
        for (var b = 0; b < _pointerHeld.Length; b++)
        {
            _pointerHeld[b] = _raw.pointerHeld[b] || _raw.pointerTapped[b];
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
            pad.held[b] = raw.held[b] || raw.tapped[b];
        }

        Stick(raw.axes, pad.axes, (int)GamepadAxis.LeftStickX, (int)GamepadAxis.LeftStickY);
        Stick(raw.axes, pad.axes, (int)GamepadAxis.RightStickX, (int)GamepadAxis.RightStickY);
        pad.axes[(int)GamepadAxis.LeftTrigger] = Trigger(raw.axes[(int)GamepadAxis.LeftTrigger]);
        pad.axes[(int)GamepadAxis.RightTrigger] = Trigger(raw.axes[(int)GamepadAxis.RightTrigger]);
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

    private void ReadTouches()
    {
        _touchCount = 0;
        var nextCount = 0;

        // Fingers that tapped last poll show as lifted now.
        for (var i = 0; i < _activeCount; i++)
        {
            if (_active[i].EndNext)
            {
                _touches[_touchCount++] = new Touch(_active[i].Id, _active[i].Position, Vector2.Zero, TouchPhase.Ended);
            }
        }

        for (var i = 0; i < _raw.TouchCount; i++)
        {
            var raw = _raw.touches[i];
            var previous = FindActive(raw.Id);
            TouchPhase phase;
            var delta = Vector2.Zero;
            if (previous >= 0 && !_active[previous].EndNext)
            {
                delta = raw.Position - _active[previous].Position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                phase = TouchPhase.Began;
            }

            _touches[_touchCount++] = new Touch(raw.Id, raw.Position, delta, phase);
            if (nextCount < _nextActive.Length)
            {
                _nextActive[nextCount++] = new ActiveTouch(raw.Id, raw.Position, raw.Tapped);
            }
        }

        // Fingers gone since the last poll lifted where they were last seen.
        for (var i = 0; i < _activeCount; i++)
        {
            if (!_active[i].EndNext && !RawHas(_active[i].Id) && _touchCount < _touches.Length)
            {
                _touches[_touchCount++] = new Touch(_active[i].Id, _active[i].Position, Vector2.Zero, TouchPhase.Ended);
            }
        }

        Array.Copy(_nextActive, _active, nextCount);
        _activeCount = nextCount;
    }

    private int FindActive(int id)
    {
        for (var i = 0; i < _activeCount; i++)
        {
            if (_active[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private bool RawHas(int id)
    {
        for (var i = 0; i < _raw.TouchCount; i++)
        {
            if (_raw.touches[i].Id == id)
            {
                return true;
            }
        }

        return false;
    }

    private void BuildPointers()
    {
        PointerConsumedThisFrame = false;
        IsPointerOverWidget = false;
        var left = (int)PointerButton.Left;
        var mouseDown = _pointerHeld[left] && !_pointerPrev[left];
        if (mouseDown)
        {
            _mousePressOnWidget = false;
        }

        _pointers[0] = new PointerSample(PointerSample.MouseId, PointerPosition, mouseDown, _pointerHeld[left],
            !_pointerHeld[left] && _pointerPrev[left], !mouseDown && _mousePressOnWidget);
        _pointerCount = 1;
        for (var i = 0; i < _touchCount; i++)
        {
            var t = _touches[i];
            var began = t.Phase == TouchPhase.Began;
            var ended = t.Phase == TouchPhase.Ended;
            if (began)
            {
                SetTouchPressOnWidget(t.Id, false);
            }

            _pointers[_pointerCount++] = new PointerSample(t.Id, t.Position, began, !ended, ended, !began && TouchPressOnWidget(t.Id));
        }
    }

    private void SetTouchPressOnWidget(int id, bool onWidget)
    {
        for (var i = 0; i < _touchPressCount; i++)
        {
            if (_touchPressOnWidget[i].Id == id)
            {
                _touchPressOnWidget[i].OnWidget = onWidget;
                return;
            }
        }

        if (_touchPressCount < _touchPressOnWidget.Length)
        {
            _touchPressOnWidget[_touchPressCount++] = (id, onWidget);
        }
        else
        {
            // Entries of lifted fingers are reused; the table never grows.
            for (var i = 0; i < _touchPressCount; i++)
            {
                if (FindActive(_touchPressOnWidget[i].Id) < 0)
                {
                    _touchPressOnWidget[i] = (id, onWidget);
                    return;
                }
            }
        }
    }

    private bool TouchPressOnWidget(int id)
    {
        for (var i = 0; i < _touchPressCount; i++)
        {
            if (_touchPressOnWidget[i].Id == id)
            {
                return _touchPressOnWidget[i].OnWidget;
            }
        }

        return false;
    }

    /// <summary>Works out the world's own press from what the widgets left.</summary>
    private void SettlePointers()
    {
        WorldPressDown = false;
        WorldPressUp = false;
        for (var i = 0; i < _pointerCount; i++)
        {
            var p = _pointers[i];
            if (p.Down && !p.ConsumedByWidget && !WorldPressDown)
            {
                WorldPressDown = true;
                WorldPressDownPosition = p.Position;
                if (_worldPointerId == NoPointer)
                {
                    _worldPointerId = p.Id;
                }
            }
        }

        if (_worldPointerId == NoPointer)
        {
            WorldPressHeld = false;
            return;
        }

        var found = false;
        for (var i = 0; i < _pointerCount; i++)
        {
            var p = _pointers[i];
            if (p.Id == _worldPointerId && (p.Held || p.Up))
            {
                found = true;
                WorldPressPosition = p.Position;
                WorldPressHeld = p.Held;
                WorldPressUp = p.Up;
                break;
            }
        }

        if (!found)
        {
            WorldPressHeld = false;
            WorldPressUp = true;
        }

        if (!WorldPressHeld)
        {
            _worldPointerId = NoPointer;
        }
    }

    private void ResetOnScreen()
    {
        for (var i = 0; i < _axes.Count; i++)
        {
            _axes[i].onScreenSum = 0f;
        }

        for (var i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].onScreenFeed = false;
        }

        for (var i = 0; i < _raw.onScreenAxes.Count; i++)
        {
            var (name, value) = _raw.onScreenAxes[i];
            if (float.IsFinite(value))
            {
                AxisNamed(name).onScreenSum += value;
            }
        }

        for (var i = 0; i < _raw.onScreenButtons.Count; i++)
        {
            var (name, held, tapped) = _raw.onScreenButtons[i];
            if (held || tapped)
            {
                ButtonNamed(name).onScreenFeed = true;
            }
        }
    }

    private void UpdateNamed(float dt)
    {
        for (var i = 0; i < _axes.Count; i++)
        {
            var axis = _axes[i];
            var digital = 0f;
            if (AnyHeld(axis.positive) || AnyPadButton(axis.padPositive))
            {
                digital += 1f;
            }

            if (AnyHeld(axis.negative) || AnyPadButton(axis.padNegative))
            {
                digital -= 1f;
            }

            var analog = PadAxes(axis.padAxes);
            axis.smoothedDigital = Ease(axis, axis.smoothedDigital, digital, dt);
            axis.hardwareRaw = Math.Clamp(digital + analog, -1f, 1f);
            axis.hardwareSmoothed = Math.Clamp(axis.smoothedDigital + analog, -1f, 1f);
            axis.onScreen = Math.Clamp(axis.onScreenSum, -1f, 1f);
        }

        for (var i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            var hardware = AnyHeld(button.keys) || AnyPadButton(button.padButtons);
            button.hardware = button.hardware.Next(hardware);
            button.onScreen = button.onScreen.Next(button.onScreenFeed);
            button.all = button.all.Next(hardware || button.onScreenFeed);
        }
    }

    private static float Ease(AxisSlot axis, float current, float target, float dt)
    {
        if (target != 0f)
        {
            if (axis.snap && current != 0f && MathF.Sign(current) != MathF.Sign(target))
            {
                current = 0f;
            }

            return axis.sensitivity <= 0f ? target : MoveTowards(current, target, axis.sensitivity * dt);
        }

        return axis.gravity <= 0f ? 0f : MoveTowards(current, 0f, axis.gravity * dt);
    }

    private static float MoveTowards(float current, float target, float step) =>
        Math.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;

    private bool AnyHeld(int[] keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (_keyHeld[keys[i]])
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyPadButton(int[] buttons)
    {
        for (var p = 0; p < _pads.Length; p++)
        {
            if (!_pads[p].connected)
            {
                continue;
            }

            for (var i = 0; i < buttons.Length; i++)
            {
                if (_pads[p].held[buttons[i]])
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Of all connected pads, the one pushed furthest speaks: two pads never add up to double speed.
    private float PadAxes(int[] axes)
    {
        var best = 0f;
        for (var p = 0; p < _pads.Length; p++)
        {
            if (!_pads[p].connected)
            {
                continue;
            }

            var sum = 0f;
            for (var i = 0; i < axes.Length; i++)
            {
                sum += _pads[p].axes[axes[i]];
            }

            if (Math.Abs(sum) > Math.Abs(best))
            {
                best = sum;
            }
        }

        return Math.Clamp(best, -1f, 1f);
    }

    private AxisSlot AxisNamed(string name)
    {
        if (!_axisByName.TryGetValue(name, out var axis))
        {
            axis = new AxisSlot(name);
            _axisByName.Add(name, axis);
            _axes.Add(axis);
        }

        return axis;
    }

    private ButtonSlot ButtonNamed(string name)
    {
        if (!_buttonByName.TryGetValue(name, out var button))
        {
            button = new ButtonSlot(name);
            _buttonByName.Add(name, button);
            _buttons.Add(button);
        }

        return button;
    }

    // Slots are never removed, so on-screen controls and running values survive a rebind.
    private void ApplyBindings(InputBindings bindings)
    {
        foreach (var axis in _axes)
        {
            axis.Bind(null);
        }

        foreach (var button in _buttons)
        {
            button.Bind(null);
        }

        foreach (var binding in bindings.axes)
        {
            AxisNamed(binding.name).Bind(binding);
        }

        foreach (var binding in bindings.buttons)
        {
            ButtonNamed(binding.name).Bind(binding);
        }
    }

    private static int[] Indices<T>(List<T>? values) where T : struct, Enum =>
        values is null ? [] : [.. values.Select(v => Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>Held this frame and the frame before, so that edges come out exact.</summary>
    private readonly record struct ButtonEdge(bool Held, bool Previous)
    {
        public bool Down => Held && !Previous;

        public bool Up => !Held && Previous;

        public ButtonEdge Next(bool held) => new(held, Held);
    }

    private sealed class AxisSlot(string name)
    {
        public readonly string name = name;
        public int[] positive = [];
        public int[] negative = [];
        public int[] padPositive = [];
        public int[] padNegative = [];
        public int[] padAxes = [];
        public float sensitivity;
        public float gravity;
        public bool snap;
        public float smoothedDigital;
        public float hardwareRaw;
        public float hardwareSmoothed;
        public float onScreenSum;
        public float onScreen;

        public void Bind(AxisBinding? binding)
        {
            positive = Indices(binding?.positive);
            negative = Indices(binding?.negative);
            padPositive = Indices(binding?.gamepadPositive);
            padNegative = Indices(binding?.gamepadNegative);
            padAxes = Indices(binding?.gamepadAxes);
            sensitivity = binding?.sensitivity ?? 0f;
            gravity = binding?.gravity ?? 0f;
            snap = binding?.snap ?? true;
        }
    }

    private sealed class ButtonSlot(string name)
    {
        public readonly string name = name;
        public int[] keys = [];
        public int[] padButtons = [];
        public bool onScreenFeed;
        public ButtonEdge hardware;
        public ButtonEdge onScreen;
        public ButtonEdge all;

        public void Bind(ButtonBinding? binding)
        {
            keys = Indices(binding?.keys);
            padButtons = Indices(binding?.gamepadButtons);
        }
    }

    private sealed class Pad
    {
        public bool connected;
        public readonly float[] axes = new float[RawInput.GamepadAxisCount];
        public readonly bool[] held = new bool[RawInput.GamepadButtonCount];
        public readonly bool[] prev = new bool[RawInput.GamepadButtonCount];
    }

    private readonly record struct ActiveTouch(int Id, Vector2 Position, bool EndNext);
}

/// <summary>A step run inside the input read, after the devices and before the named values (widget presses).</summary>
internal interface IInputStage
{
    void Run(InputState input);
}
