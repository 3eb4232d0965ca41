using System.Numerics;

namespace Hollowtide.Engine.Widgets;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill and a handle and set by
/// dragging. The fill's anchors span from the start to the value; the handle's anchors sit at the value.
/// Dragging measures along the handle's parent (or the fill's parent, or the slider itself).
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    /// <summary>Authored starting value; read and write it through <see cref="Value"/>, which keeps it in range.</summary>
    public float value;

    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectWidget? fillRect;
    public RectWidget? handleRect;

    /// <summary>Called with the new value (as a float) when it changes.</summary>
    public List<WidgetHandler> onValueChanged = [];

    private readonly HandlerList _handlers = new();
    private Vector2 _grabOffset;

    public event Action<Slider, float>? ValueChanged;

    public float Value
    {
        get => Normalize(this.value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        this.value = Normalize(this.value);
        UpdateVisuals();
    }

    protected internal override void OnEnable() => UpdateVisuals();

    protected internal override void Start() => _handlers.ResolveAll(this, onValueChanged, typeof(float), "Slider");

    internal override void OnPointerDown(in PointerEvent e)
    {
        // Grabbing the handle keeps it under the finger; pressing elsewhere jumps there.
        _grabOffset = Vector2.Zero;
        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            var handle = handleRect.ScreenRect;
            if (handle.Contains(e.Position))
            {
                _grabOffset = e.Position - handle.Center;
            }
        }

        DragTo(e.Position);
    }

    internal override void OnPointerDrag(in PointerEvent e) => DragTo(e.Position);

    /// <summary>Keys and the d-pad step a tenth of the range (one for whole numbers) along the slider; across it they move the focus.</summary>
    public float KeyStep => wholeNumbers ? 1f : (maxValue - minValue) / 10f;

    internal override bool OnMove(Vector2 direction)
    {
        var along = this.direction switch
        {
            SliderDirection.RightToLeft => -direction.X,
            SliderDirection.BottomToTop => -direction.Y,
            SliderDirection.TopToBottom => direction.Y,
            _ => direction.X,
        };
        if (along == 0f)
        {
            return false;
        }

        Value += MathF.Sign(along) * KeyStep;
        return true;
    }

    /// <summary>Places fill and handle for the current value.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            (fillRect.anchorMin, fillRect.anchorMax) = direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), new Vector2(1f, 1f)),
                SliderDirection.BottomToTop => (new Vector2(0f, 1f - n), new Vector2(1f, 1f)),
                SliderDirection.TopToBottom => (new Vector2(0f, 0f), new Vector2(1f, n)),
                _ => (new Vector2(0f, 0f), new Vector2(n, 1f)),
            };
        }

        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            (handleRect.anchorMin, handleRect.anchorMax) = direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), new Vector2(1f - n, 1f)),
                SliderDirection.BottomToTop => (new Vector2(0f, 1f - n), new Vector2(1f, 1f - n)),
                SliderDirection.TopToBottom => (new Vector2(0f, n), new Vector2(1f, n)),
                _ => (new Vector2(n, 0f), new Vector2(n, 1f)),
            };
        }
    }

    private void DragTo(Vector2 pointer)
    {
        var track = Track();
        var p = pointer - _grabOffset;
        float n;
        switch (direction)
        {
            case SliderDirection.RightToLeft:
                n = track.Width <= 0f ? 0f : (track.XMax - p.X) / track.Width;
                break;
            case SliderDirection.BottomToTop:
                n = track.Height <= 0f ? 0f : (track.YMax - p.Y) / track.Height;
                break;
            case SliderDirection.TopToBottom:
                n = track.Height <= 0f ? 0f : (p.Y - track.Y) / track.Height;
                break;
            default:
                n = track.Width <= 0f ? 0f : (p.X - track.X) / track.Width;
                break;
        }

        NormalizedValue = n;
    }

    private Rect Track()
    {
        var moving = handleRect is { IsDestroyed: false } ? handleRect : fillRect is { IsDestroyed: false } ? fillRect : null;
        var parent = moving?.Transform.Parent;
        return RectWidget.FrameOf(parent?.GameObject ?? GameObject).ScreenRect;
    }

    private float Normalize(float v)
    {
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        v = float.IsFinite(v) ? Math.Clamp(v, low, high) : low;
        return wholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    private void Set(float newValue, bool notify)
    {
        var v = Normalize(newValue);
        if (v == this.value)
        {
            UpdateVisuals();
            return;
        }

        this.value = v;
        UpdateVisuals();
        if (!notify)
        {
            return;
        }

        if (onValueChanged is { Count: > 0 })
        {
            _handlers.Invoke(this, onValueChanged, v, typeof(float), "Slider");
        }

        ValueChanged?.Invoke(this, v);
    }
}
