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
public sealed partial class InputState : IFrameSystem
{
    int IFrameSystem.Order => FrameOrder.Input;

    private const int NoPointer = int.MinValue;

    private readonly Runtime _runtime;
    private readonly RawInput _raw = new();
    private readonly List<IInputStage> _stages = [];

    private readonly bool[] _keyHeld = new bool[RawInput.KeyCount];
    private readonly bool[] _keyPrev = new bool[RawInput.KeyCount];
    private readonly TapState[] _keyTaps = new TapState[RawInput.KeyCount];
    private readonly TapState[] _pointerTaps = new TapState[RawInput.PointerButtonCount];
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
        UseBindings(InputBindings.LoadFile(path, errors), errors);
        return errors;
    }

    /// <summary>Binds a table read elsewhere (<see cref="InputBindings.LoadFile"/>) and logs the faults found reading it.</summary>
    public void UseBindings(InputBindings bindings, ContentErrors errors)
    {
        Bindings = bindings;
        foreach (var error in errors.All)
        {
            _runtime.Log.Error(error.ToString());
        }
    }

    /// <summary>Whether the on-screen stick and buttons are shown and take touches.</summary>
    public bool ShowOnScreenControls { get; set; } = true;

    /// <summary>
    /// Set by a desktop host: <see cref="ShowOnScreenControls"/> is to follow the device in use, the on-screen
    /// controls showing only while the mouse or a finger is. A touch screen leaves it off and keeps them.
    /// </summary>
    public bool OnScreenControlsFollowDevice { get; set; }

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

    void IFrameSystem.FrameStart()
    {
        _raw.ClearTransient();
        Backend?.Poll(_raw);
        ReadDevices();
        FreeReleased();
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
}
