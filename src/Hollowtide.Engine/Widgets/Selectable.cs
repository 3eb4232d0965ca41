using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Widgets;

/// <summary>The look a control shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>A press as a control receives it: which pointer, where it is now and where it went down (screen pixels).</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 PressPosition);

/// <summary>
/// A control the pointer can use: button, toggle, slider, on-screen stick or button. It catches presses over
/// its own rectangle and over any graphic below it; it is usable while <see cref="interactable"/> is set,
/// it is enabled and active, and no <see cref="CanvasGroup"/> above says otherwise. Its state tints
/// <see cref="targetGraphic"/>.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;

    /// <summary>The graphic that shows the state; when unset, the first graphic on this object.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scales the state colours, so that colours brighter than white can be had.</summary>
    public float colorMultiplier = 1f;

    /// <summary>Real seconds a change of look takes (it runs while the game is paused too).</summary>
    public float fadeDuration = 0.1f;

    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;
    private bool _lookApplied;

    /// <summary>Usable now: interactable, active and enabled, and every group above allows it.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && CanvasGroup.Combined(GameObject).Interactable;

    /// <summary>A pointer went down on this control and has not come up.</summary>
    public bool IsPressed => PressedBy != NoPointer;

    /// <summary>The mouse is over this control.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The keyboard and gamepad focus is on this control (see <see cref="WidgetSystem.Focused"/>).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The focus is on this control and drawn (keys or a pad in use), so it looks highlighted.</summary>
    internal bool ShowsFocus { get; set; }

    public SelectionState State => StateWith(IsInteractable);

    internal const int NoPointer = int.MinValue;

    internal int PressedBy { get; set; } = NoPointer;

    internal bool PointerOverWhilePressed { get; set; }

    /// <summary>Stamp of the last widget pass that reached this control (hidden controls are not reached).</summary>
    internal int VisitStamp { get; set; }

    /// <summary>On-screen controls hide with the input's on-screen setting.</summary>
    internal virtual bool IsOnScreenControl => false;

    internal virtual void OnPointerDown(in PointerEvent e)
    {
    }

    internal virtual void OnPointerDrag(in PointerEvent e)
    {
    }

    /// <summary>The press ended; <paramref name="over"/> tells whether it ended over this control.</summary>
    internal virtual void OnPointerUp(in PointerEvent e, bool over)
    {
    }

    /// <summary>The press was taken away (control hidden, disabled or removed while held).</summary>
    internal virtual void OnPointerCancel()
    {
    }

    /// <summary>Enter, Space or the pad's south button pressed this control while it had the focus.</summary>
    internal virtual void OnSubmit()
    {
    }

    /// <summary>An arrow or d-pad press while focused; true when the control used it (a slider moves) instead of the focus.</summary>
    internal virtual bool OnMove(System.Numerics.Vector2 direction) => false;

    /// <summary>Each pass, after presses: on-screen controls feed the input here.</summary>
    internal virtual void Feed(Input.InputState input)
    {
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        if (IsPressed)
        {
            PressedBy = NoPointer;
            OnPointerCancel();
        }

        IsHovered = false;
        IsFocused = false;
        ShowsFocus = false;
    }

    /// <summary>Moves the target graphic's tint toward the state's colour; the widget pass knows whether groups allow use.</summary>
    internal void UpdateLook(float realDeltaTime, bool groupsAllow)
    {
        if (targetGraphic is null || targetGraphic.IsDestroyed)
        {
            return;
        }

        var wanted = StateColor(StateWith(interactable && groupsAllow && IsActiveAndEnabled)) * colorMultiplier;
        wanted = wanted.Clamped();
        if (!_lookApplied || fadeDuration <= 0f)
        {
            _lookApplied = true;
            _fadeFrom = _fadeTo = wanted;
            _fadeElapsed = fadeDuration;
            targetGraphic.TintColor = wanted;
            return;
        }

        if (wanted != _fadeTo)
        {
            _fadeFrom = targetGraphic.TintColor;
            _fadeTo = wanted;
            _fadeElapsed = 0f;
        }

        _fadeElapsed = Math.Min(fadeDuration, _fadeElapsed + realDeltaTime);
        targetGraphic.TintColor = Color.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / fadeDuration);
    }

    private SelectionState StateWith(bool usable)
    {
        if (!usable)
        {
            return SelectionState.Disabled;
        }

        if (IsPressed && PointerOverWhilePressed)
        {
            return SelectionState.Pressed;
        }

        return IsHovered || ShowsFocus ? SelectionState.Highlighted : SelectionState.Normal;
    }

    private Color StateColor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>A control that runs its handlers when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    /// <summary>Operations to call on a press, by object path and name (resolved once).</summary>
    public List<WidgetHandler> onClick = [];

    private readonly HandlerList _handlers = new();

    /// <summary>Raised on every press after the authored handlers.</summary>
    public event Action<Button>? Clicked;

    /// <summary>Runs the press as if the player had made it, whether or not the button is usable.</summary>
    public void Click()
    {
        _handlers.Invoke(this, onClick, null, null, "Button");
        Clicked?.Invoke(this);
    }

    protected internal override void Start() => _handlers.ResolveAll(this, onClick, null, "Button");

    internal override void OnSubmit() => Click();

    internal override void OnPointerUp(in PointerEvent e, bool over)
    {
        if (over && IsInteractable)
        {
            Click();
        }
    }
}

/// <summary>An on/off control: a press flips it; <see cref="graphic"/> shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    /// <summary>Authored starting state; read and write it through <see cref="IsOn"/>.</summary>
    public bool isOn = true;

    /// <summary>The check mark: enabled exactly while the toggle is on.</summary>
    public Graphic? graphic;

    /// <summary>Called with the new state (as a bool) when it changes.</summary>
    public List<WidgetHandler> onValueChanged = [];

    private readonly HandlerList _handlers = new();

    public event Action<Toggle, bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    protected internal override void Start() => _handlers.ResolveAll(this, onValueChanged, typeof(bool), "Toggle");

    internal override void OnSubmit() => IsOn = !isOn;

    internal override void OnPointerUp(in PointerEvent e, bool over)
    {
        if (over && IsInteractable)
        {
            IsOn = !isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        ShowGraphic();
        if (notify)
        {
            _handlers.Invoke(this, onValueChanged, value, typeof(bool), "Toggle");
            ValueChanged?.Invoke(this, value);
        }
    }

    private void ShowGraphic()
    {
        if (graphic is not null && !graphic.IsDestroyed)
        {
            graphic.Enabled = isOn;
        }
    }
}
