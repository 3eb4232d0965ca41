using System.Numerics;

namespace Hollowtide.Engine.Widgets;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and middle stretch (borders come with the sprite).</summary>
    Sliced,

    /// <summary>Only a part shows, by <see cref="Image.FillAmount"/> and <see cref="Image.fillMethod"/>.</summary>
    Filled,
}

/// <summary>How a filled image reveals itself as its fill amount grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep round the centre, like a clock hand.</summary>
    Radial360,
}

/// <summary>Where a fill starts. <see cref="Default"/>: left for horizontal, bottom for vertical, top for radial.</summary>
public enum FillOrigin
{
    Default,
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// What of a filled image shows inside a screen rectangle. Straight fills: the visible part and its texture
/// coordinates (0..1, v down). Radial: a sector from <see cref="StartDegrees"/> (0 top, 90 right, measured
/// clockwise) spanning <see cref="SweepDegrees"/> in the given turning sense.
/// </summary>
public readonly record struct FillShape(Rect VisibleRect, Rect VisibleUv, bool IsRadial, float StartDegrees, float SweepDegrees, bool Clockwise)
{
    /// <summary>Whether a screen point inside <paramref name="rect"/> lies in the shown part.</summary>
    public bool Covers(Rect rect, Vector2 point)
    {
        if (!IsRadial)
        {
            return VisibleRect.Contains(point);
        }

        if (!rect.Contains(point) || SweepDegrees <= 0f)
        {
            return false;
        }

        if (SweepDegrees >= 360f)
        {
            return true;
        }

        var d = point - rect.Center;

        // Clockwise angle from straight up, on a y-down screen.
        var angle = MathF.Atan2(d.X, -d.Y) * (180f / MathF.PI);
        var fromStart = Clockwise ? angle - StartDegrees : StartDegrees - angle;
        fromStart = ((fromStart % 360f) + 360f) % 360f;
        return fromStart <= SweepDegrees;
    }
}

/// <summary>A sprite (by name) drawn in a colour over the widget's rectangle, whole, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of the sprite; empty draws a plain rectangle in <see cref="Graphic.color"/>.</summary>
    public string sprite = "";

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public FillOrigin fillOrigin = FillOrigin.Default;

    /// <summary>For radial fills: the sector grows clockwise (else counter-clockwise).</summary>
    public bool fillClockwise = true;

    /// <summary>Authored fill, 0..1; read and write it through <see cref="FillAmount"/>, which keeps it in range.</summary>
    public float fillAmount = 1f;

    /// <summary>How much of a filled image shows, 0..1; values outside are clamped as they are stored.</summary>
    public float FillAmount
    {
        get => Clamp01(fillAmount);
        set => fillAmount = Clamp01(value);
    }

    /// <summary>The fill origin with <see cref="FillOrigin.Default"/> and origins that do not fit the method resolved.</summary>
    public FillOrigin ResolvedFillOrigin => fillMethod switch
    {
        FillMethod.Horizontal => fillOrigin == FillOrigin.Right ? FillOrigin.Right : FillOrigin.Left,
        FillMethod.Vertical => fillOrigin == FillOrigin.Top ? FillOrigin.Top : FillOrigin.Bottom,
        _ => fillOrigin == FillOrigin.Default ? FillOrigin.Top : fillOrigin,
    };

    /// <summary>What shows of this image inside <paramref name="screenRect"/>.</summary>
    public FillShape GetFillShape(Rect screenRect)
    {
        var whole = new Rect(0f, 0f, 1f, 1f);
        if (type != ImageType.Filled)
        {
            return new FillShape(screenRect, whole, false, 0f, 360f, true);
        }

        var f = FillAmount;
        var r = screenRect;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                return ResolvedFillOrigin == FillOrigin.Right
                    ? new FillShape(new Rect(r.X + r.Width * (1f - f), r.Y, r.Width * f, r.Height), new Rect(1f - f, 0f, f, 1f), false, 0f, 0f, true)
                    : new FillShape(new Rect(r.X, r.Y, r.Width * f, r.Height), new Rect(0f, 0f, f, 1f), false, 0f, 0f, true);
            case FillMethod.Vertical:
                return ResolvedFillOrigin == FillOrigin.Top
                    ? new FillShape(new Rect(r.X, r.Y, r.Width, r.Height * f), new Rect(0f, 0f, 1f, f), false, 0f, 0f, true)
                    : new FillShape(new Rect(r.X, r.Y + r.Height * (1f - f), r.Width, r.Height * f), new Rect(0f, 1f - f, 1f, f), false, 0f, 0f, true);
            default:
                var start = ResolvedFillOrigin switch
                {
                    FillOrigin.Right => 90f,
                    FillOrigin.Bottom => 180f,
                    FillOrigin.Left => 270f,
                    _ => 0f,
                };
                return new FillShape(r, whole, true, start, 360f * f, fillClockwise);
        }
    }

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
