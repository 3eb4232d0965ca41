using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Platform;

namespace Hollowtide.Engine.Widgets;

/// <summary>One graphic to draw this frame: its rectangle in pixels, its colour with tints and group alpha, and pixels per canvas unit.</summary>
public readonly record struct DrawItem(Graphic Graphic, Rect ScreenRect, Color Color, float Scale);

/// <summary>
/// Runs the screen widgets: hands presses to the top-most usable control right after input is read,
/// tracks hover and held presses, moves the keyboard and gamepad focus, lets on-screen controls feed the
/// input, and each frame lists what the renderer draws, canvas by canvas in sorting order and, within a
/// canvas, in hierarchy order (later siblings on top). Reach it with <c>runtime.Widgets()</c>.
/// </summary>
public sealed class WidgetSystem : IFrameSystem, IInputStage
{
    int IFrameSystem.Order => FrameOrder.Widgets;

    public static readonly Vector2 DefaultScreenSize = new(Screen.DefaultWidth, Screen.DefaultHeight);

    private readonly Runtime _runtime;
    private readonly InputState _input;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _ordered = [];
    private readonly List<HitEntry> _hits = [];
    private readonly List<DrawItem> _draw = [];
    private readonly List<Selectable> _onScreen = [];
    private readonly List<Selectable> _visited = [];
    private readonly List<FocusCandidate> _focusable = [];
    private readonly FocusNavigator _focus = new();
    private BackAction? _topBack;
    private Rect? _focusFrame;
    private readonly (int Pointer, Selectable Control)[] _captures = new (int, Selectable)[RawInput.MaxTouches * 2 + 1];
    private int _captureCount;
    private Selectable? _hovered;
    private Vector2 _screenSize = DefaultScreenSize;
    private int _pass;

    public WidgetSystem(Runtime runtime)
    {
        _runtime = runtime;
        _input = runtime.Input();
        _input.AddStage(this);
    }

    /// <summary>When set, the screen size is read from it each frame; otherwise <see cref="ScreenSize"/> is as last set.</summary>
    public Screen? Screen { get; set; }

    /// <summary>The drawable area in pixels (1280×720 until told otherwise).</summary>
    public Vector2 ScreenSize
    {
        get => Screen is { } screen ? new Vector2(screen.Width, screen.Height) : _screenSize;
        set => _screenSize = new Vector2(Math.Max(1f, value.X), Math.Max(1f, value.Y));
    }

    /// <summary>Measures label text; the desktop backend sets its font's measurer here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Immediate-mode labels drawn over every canvas.</summary>
    public Overlay Overlay { get; } = new();

    /// <summary>What to draw this frame, bottom first; rebuilt after the late updates.</summary>
    public IReadOnlyList<DrawItem> DrawList => _draw;

    /// <summary>The control the keyboard and gamepad act on, or null when nothing on screen can take it.</summary>
    public Selectable? Focused => _focus.Focused;

    /// <summary>Where to draw the focus this frame (screen pixels), or null while the pointer is in use or nothing is focused.</summary>
    public Rect? FocusFrame => _focusFrame;

    /// <summary>Moves the focus to <paramref name="control"/>; it stays only if the control is shown and usable.</summary>
    public void Focus(Selectable? control) => _focus.Focus(control);

    /// <summary>A rebinding waits for its press; the focus and the named buttons see no key or pad button meanwhile.</summary>
    public bool IsListening => _focus.IsListening;

    /// <summary>Hands the next key pressed to <paramref name="done"/> (a rebinding); Escape, a pad button or a pointer press give null.</summary>
    public void ListenForKey(Action<Key?> done) => _focus.ListenForKey(done);

    /// <summary>Hands the next pad button pressed to <paramref name="done"/>; Escape, a pointer press or <paramref name="seconds"/> of waiting give null.</summary>
    public void ListenForGamepadButton(Action<GamepadButton?> done, float seconds = 5f) => _focus.ListenForGamepadButton(done, seconds);

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The top-most graphic or control that catches presses at <paramref name="screenPoint"/>, or null.</summary>
    public Component? HitTest(Vector2 screenPoint)
    {
        Collect(hits: true, draw: false, 0f);
        var index = TopHit(screenPoint);
        return index < 0 ? null : _hits[index].Target;
    }

    /// <summary>The control that a press at <paramref name="screenPoint"/> would reach (usable or not), or null.</summary>
    public Selectable? ControlAt(Vector2 screenPoint)
    {
        Collect(hits: true, draw: false, 0f);
        var index = TopHit(screenPoint);
        return index < 0 ? null : _hits[index].Handler;
    }

    void IFrameSystem.FrameStart() => Overlay.Clear();

    // Without draw lists the controls' colour fades stand still too; presses are handed out either way.
    void IFrameSystem.LateUpdate()
    {
        if (_runtime.BuildsDrawLists)
        {
            Collect(hits: false, draw: true, _runtime.Time.UnscaledDeltaTime);
        }
    }

    void IInputStage.Run(InputState input)
    {
        Collect(hits: true, draw: false, 0f);
        DropStaleCaptures();
        Selectable? hovered = null;
        for (var i = 0; i < input.PointerCount; i++)
        {
            var p = input.GetPointer(i);
            var top = TopHit(p.Position);
            var handler = top >= 0 ? _hits[top].Handler : null;
            var isMouse = p.Id == PointerSample.MouseId;
            if (top >= 0 && (isMouse || p.Held || p.Up))
            {
                input.SetPointerOverWidget();
            }

            if (isMouse && handler is not null && handler.IsInteractable)
            {
                hovered = handler;
            }

            var captured = CaptureOf(p.Id);
            if (p.Down && captured is null)
            {
                if (top < 0)
                {
                    continue;
                }

                input.ConsumePointer(i);
                if (handler is not null && handler.IsInteractable && !handler.IsPressed)
                {
                    if (!handler.IsOnScreenControl)
                    {
                        _focus.Focus(handler);
                    }

                    Capture(p.Id, handler);
                    handler.PointerOverWhilePressed = true;
                    handler.OnPointerDown(new PointerEvent(p.Id, p.Position, p.Position));
                }

                continue;
            }

            if (captured is null)
            {
                continue;
            }

            captured.PointerOverWhilePressed = handler == captured;
            var e = new PointerEvent(p.Id, p.Position, p.Position);
            if (p.Held)
            {
                captured.OnPointerDrag(e);
            }
            else
            {
                Release(p.Id);
                captured.OnPointerUp(e, handler == captured);
            }
        }

        // Presses whose pointer is gone (a finger lost between polls) end without a click.
        for (var c = _captureCount - 1; c >= 0; c--)
        {
            if (!PointerExists(input, _captures[c].Pointer))
            {
                var control = _captures[c].Control;
                Release(_captures[c].Pointer);
                control.OnPointerCancel();
            }
        }

        SetHovered(hovered);
        ReachableOnly();
        _focus.Run(input, _focusable, _topBack, _runtime.Time.UnscaledDeltaTime);
        for (var i = 0; i < _onScreen.Count; i++)
        {
            _onScreen[i].Feed(input);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void Collect(bool hits, bool draw, float realDeltaTime)
    {
        _pass++;
        _hits.Clear();
        _onScreen.Clear();
        _visited.Clear();
        if (hits)
        {
            _focusable.Clear();
            _topBack = null;
        }

        if (draw)
        {
            _draw.Clear();
            _focusFrame = null;
        }

        // Stable insertion sort: equal sorting orders keep the order the canvases were enabled in.
        _ordered.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
            {
                continue;
            }

            var at = _ordered.Count;
            while (at > 0 && _ordered[at - 1].sortingOrder > canvas.sortingOrder)
            {
                at--;
            }

            _ordered.Insert(at, canvas);
        }

        var state = new VisitState(1f, true, true, true, null, hits, draw, realDeltaTime);
        foreach (var canvas in _ordered)
        {
            Visit(canvas.GameObject, canvas.RootFrame(), isRoot: true, state);
        }
    }

    private readonly record struct VisitState(float Alpha, bool Interactable, bool Blocks, bool Navigable, Selectable? Handler, bool Hits, bool Draw, float Dt);

    private void Visit(GameObject obj, in WidgetFrame parent, bool isRoot, VisitState state)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        RectWidget? rect = null;
        CanvasGroup? group = null;
        Graphic? graphic = null;
        Selectable? control = null;
        BackAction? back = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }: break;
                case RectWidget r when rect is null: rect = r; break;
                case CanvasGroup g when group is null && g.Enabled: group = g; break;
                case Graphic gr when graphic is null && gr.IsActiveAndEnabled: graphic = gr; break;
                case Selectable s when control is null && s.IsActiveAndEnabled: control = s; break;
                case BackAction b when back is null && b.IsActiveAndEnabled: back = b; break;
            }
        }

        if (control is not null && control.IsOnScreenControl && !_input.ShowOnScreenControls)
        {
            return;
        }

        var frame = isRoot || rect is null ? parent : rect.ComputeFrame(parent);
        if (group is not null)
        {
            state = group.ignoreParentGroups
                ? state with { Alpha = group.Alpha, Interactable = group.interactable, Blocks = group.blocksRaycasts, Navigable = group.navigable }
                : state with
                {
                    Alpha = state.Alpha * group.Alpha,
                    Interactable = state.Interactable && group.interactable,
                    Blocks = state.Blocks && group.blocksRaycasts,
                    Navigable = state.Navigable && group.navigable,
                };
        }

        // Later in the walk is drawn on top: the last shown back action is the top-most.
        if (back is not null && state.Hits && state.Interactable)
        {
            _topBack = back;
        }

        var screenRect = frame.ScreenRect;
        if (control is not null)
        {
            control.VisitStamp = _pass;
            state = state with { Handler = control };
            if (control.IsOnScreenControl)
            {
                _onScreen.Add(control);
            }

            if (state.Draw)
            {
                control.UpdateLook(state.Dt, state.Interactable);
                if (control.ShowsFocus)
                {
                    _focusFrame = screenRect;
                }
            }

            if (state.Hits && state.Blocks && state.Navigable && state.Interactable && control.interactable && !control.IsOnScreenControl)
            {
                _focusable.Add(new FocusCandidate(control, screenRect));
            }
        }

        if (state.Hits && state.Blocks)
        {
            if (graphic is not null && graphic.raycastTarget)
            {
                _hits.Add(new HitEntry(screenRect, graphic, state.Handler));
            }
            else if (control is not null)
            {
                _hits.Add(new HitEntry(screenRect, control, control));
            }
        }

        if (state.Draw && graphic is not null)
        {
            var c = graphic.color * graphic.TintColor;
            c = c.WithAlpha(c.A * state.Alpha);
            if (c.A > 0f)
            {
                _draw.Add(new DrawItem(graphic, screenRect, c, frame.Scale.Y));
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, frame, isRoot: false, state);
        }
    }

    // A control under another panel (a popup's dimmed backdrop) is out of the focus's reach, as of the pointer's.
    private void ReachableOnly()
    {
        for (var i = _focusable.Count - 1; i >= 0; i--)
        {
            var top = TopHit(_focusable[i].Rect.Center);
            if (top < 0 || _hits[top].Handler != _focusable[i].Control)
            {
                _focusable.RemoveAt(i);
            }
        }
    }

    private int TopHit(Vector2 point)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            if (_hits[i].Rect.Contains(point))
            {
                return i;
            }
        }

        return -1;
    }

    private Selectable? CaptureOf(int pointer)
    {
        for (var i = 0; i < _captureCount; i++)
        {
            if (_captures[i].Pointer == pointer)
            {
                return _captures[i].Control;
            }
        }

        return null;
    }

    private void Capture(int pointer, Selectable control)
    {
        if (_captureCount < _captures.Length)
        {
            _captures[_captureCount++] = (pointer, control);
            control.PressedBy = pointer;
        }
    }

    private void Release(int pointer)
    {
        for (var i = 0; i < _captureCount; i++)
        {
            if (_captures[i].Pointer == pointer)
            {
                var control = _captures[i].Control;
                if (control.PressedBy == pointer)
                {
                    control.PressedBy = Selectable.NoPointer;
                }

                _captures[i] = _captures[--_captureCount];
                _captures[_captureCount] = default;
                return;
            }
        }
    }

    // A held control that was hidden, disabled, removed or made unusable lets go of its press.
    private void DropStaleCaptures()
    {
        for (var i = _captureCount - 1; i >= 0; i--)
        {
            var (pointer, control) = _captures[i];
            if (control.PressedBy != pointer || control.VisitStamp != _pass || !control.IsInteractable)
            {
                Release(pointer);
                control.OnPointerCancel();
            }
        }
    }

    private static bool PointerExists(InputState input, int id)
    {
        for (var i = 0; i < input.PointerCount; i++)
        {
            var p = input.GetPointer(i);
            if (p.Id == id && (p.Held || p.Up))
            {
                return true;
            }
        }

        return false;
    }

    private void SetHovered(Selectable? hovered)
    {
        if (_hovered == hovered)
        {
            return;
        }

        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }

        _hovered = hovered;
        if (hovered is not null)
        {
            hovered.IsHovered = true;
        }
    }

    private readonly record struct HitEntry(Rect Rect, Component Target, Selectable? Handler);
}

/// <summary>A label drawn over every canvas for one frame: rectangle in screen pixels, text, colour and font size in pixels.</summary>
public readonly record struct OverlayLabel(Rect Rect, string Text, Color Color, int FontSize);

/// <summary>
/// Immediate-mode labels for overlays (frame-time read-outs, debug text): call <see cref="Label"/> each frame
/// it should show. The renderer draws the list on top of everything at the end of the frame; the next frame
/// starts it empty. Strings are kept by reference, so passing the same strings costs no allocation.
/// </summary>
public sealed class Overlay
{
    private readonly List<OverlayLabel> _labels = [];

    public IReadOnlyList<OverlayLabel> Labels => _labels;

    public void Label(Rect rect, string text, Color color, int fontSize) => _labels.Add(new OverlayLabel(rect, text ?? "", color, fontSize));

    public void Clear() => _labels.Clear();
}

/// <summary>Reaches a game's widget system, adding it to the frame on first use.</summary>
public static class WidgetRuntimeExtensions
{
    public static WidgetSystem Widgets(this Runtime runtime)
    {
        var widgets = runtime.GetSystem<WidgetSystem>();
        if (widgets is null)
        {
            widgets = new WidgetSystem(runtime);
            runtime.AddSystem(widgets);
        }

        return widgets;
    }

    /// <summary>The immediate-mode overlay of <see cref="Widgets"/>.</summary>
    public static Overlay Overlay(this Runtime runtime) => runtime.Widgets().Overlay;
}
