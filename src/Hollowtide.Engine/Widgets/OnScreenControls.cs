using System.Numerics;
using Hollowtide.Engine.Input;

namespace Hollowtide.Engine.Widgets;

/// <summary>Which axes an on-screen stick drives.</summary>
public enum StickAxes
{
    Both,
    OnlyHorizontal,
    OnlyVertical,
}

/// <summary>
/// An on-screen stick: a finger pressed on it and dragged up to <see cref="radius"/> from its centre drives
/// the named axes (−1..1, right and up positive) as the on-screen source; on release it springs back to the
/// centre. It holds one finger at a time, so another finger can work a <see cref="VirtualButton"/> meanwhile.
/// Shown only while <see cref="InputState.ShowOnScreenControls"/> is set.
/// </summary>
public sealed class VirtualStick : Selectable
{
    /// <summary>Canvas units from the centre at which the stick reads full.</summary>
    public float radius = 100f;

    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    public StickAxes axes = StickAxes.Both;

    /// <summary>The knob, moved with the finger (its anchored position at start is its rest).</summary>
    public RectWidget? handle;

    /// <summary>The centre is wherever the finger lands instead of the widget's centre.</summary>
    public bool centreOnPress;

    private Vector2 _centre;
    private Vector2 _handleRest;
    private bool _restKnown;

    /// <summary>The stick's current reading: x right, y up, length at most 1.</summary>
    public Vector2 Value { get; private set; }

    internal override bool IsOnScreenControl => true;

    protected internal override void OnEnable() => Register();

    internal override void OnPointerDown(in PointerEvent e)
    {
        _centre = centreOnPress ? e.Position : RectWidget.FrameOf(GameObject).ScreenRect.Center;
        Track(e.Position);
    }

    internal override void OnPointerDrag(in PointerEvent e) => Track(e.Position);

    internal override void OnPointerUp(in PointerEvent e, bool over) => Recentre();

    internal override void OnPointerCancel() => Recentre();

    internal override void Feed(InputState input)
    {
        if (axes != StickAxes.OnlyVertical)
        {
            input.FeedOnScreenAxis(horizontalAxis, Value.X);
        }

        if (axes != StickAxes.OnlyHorizontal)
        {
            input.FeedOnScreenAxis(verticalAxis, Value.Y);
        }
    }

    private void Register()
    {
        var input = Runtime.Input();
        input.RegisterAxis(horizontalAxis);
        input.RegisterAxis(verticalAxis);
    }

    private void Track(Vector2 pointer)
    {
        var scale = RectWidget.FrameOf(GameObject).Scale.X;
        var reach = Math.Max(1e-3f, radius * scale);
        var offset = (pointer - _centre) / reach;
        if (axes == StickAxes.OnlyHorizontal)
        {
            offset.Y = 0f;
        }
        else if (axes == StickAxes.OnlyVertical)
        {
            offset.X = 0f;
        }

        if (offset.LengthSquared() > 1f)
        {
            offset = Vector2.Normalize(offset);
        }

        // Screen y runs down; the axis reads up as positive.
        Value = new Vector2(offset.X, -offset.Y);
        MoveHandle(offset * radius);
    }

    private void Recentre()
    {
        Value = Vector2.Zero;
        MoveHandle(Vector2.Zero);
    }

    private void MoveHandle(Vector2 displacement)
    {
        if (handle is null || handle.IsDestroyed)
        {
            return;
        }

        if (!_restKnown)
        {
            _handleRest = handle.anchoredPosition;
            _restKnown = true;
        }

        handle.anchoredPosition = _handleRest + displacement;
    }
}

/// <summary>
/// An on-screen button: held while a finger that went down on it stays down, feeding the named virtual
/// button ("Shoot", "Melee") as the on-screen source. Shown only while <see cref="InputState.ShowOnScreenControls"/> is set.
/// </summary>
public sealed class VirtualButton : Selectable
{
    public string buttonName = "Shoot";

    /// <summary>A finger holds the button now.</summary>
    public bool IsHeld => IsPressed;

    internal override bool IsOnScreenControl => true;

    protected internal override void OnEnable() => Runtime.Input().RegisterButton(buttonName);

    internal override void Feed(InputState input)
    {
        if (IsPressed)
        {
            input.FeedOnScreenButton(buttonName);
        }
    }
}
