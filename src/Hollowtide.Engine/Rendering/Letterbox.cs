using System.Numerics;

namespace Hollowtide.Engine.Rendering;

/// <summary>A rectangle of window pixels, from the top-left corner of the window.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// Fits the game's fixed aspect into a window of any shape: the largest centred rectangle of that aspect,
/// with bars above and below or left and right.
/// </summary>
public static class Letterbox
{
    /// <summary>The game's reference aspect, 16:9.</summary>
    public const float ReferenceAspect = 16f / 9f;

    public static ScreenRect Fit(int windowWidth, int windowHeight, float aspect = ReferenceAspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || !(aspect > 0) || !float.IsFinite(aspect))
        {
            return default;
        }

        if (windowWidth >= windowHeight * aspect)
        {
            // Wider than the game: bars left and right.
            var width = Math.Clamp((int)MathF.Round(windowHeight * aspect), 1, windowWidth);
            return new ScreenRect((windowWidth - width) / 2, 0, width, windowHeight);
        }

        var height = Math.Clamp((int)MathF.Round(windowWidth / aspect), 1, windowHeight);
        return new ScreenRect(0, (windowHeight - height) / 2, windowWidth, height);
    }

    /// <summary>
    /// A window pixel as a point of the game's screen: pixels of the fitted rectangle from its top-left
    /// corner, y down. Points on the bars fall outside 0..size.
    /// </summary>
    public static Vector2 WindowToScreen(Vector2 windowPixel, in ScreenRect view) =>
        new(windowPixel.X - view.X, windowPixel.Y - view.Y);

    /// <summary>The inverse of <see cref="WindowToScreen"/>.</summary>
    public static Vector2 ScreenToWindow(Vector2 screenPoint, in ScreenRect view) =>
        new(screenPoint.X + view.X, screenPoint.Y + view.Y);
}
