/*
 * Checks the conversions between world, viewport, screen and window coordinates. Camera tests
 * report a screen size to a Runtime, place an orthographic camera and convert points both ways.
 * Letterbox tests fit a 16:9 picture into a window and move points between window pixels and
 * picture pixels. Screen y runs down from the top while world and viewport y run up, so the
 * expected values include that flip.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;

namespace Hollowtide.Engine.Tests.Rendering;

public sealed class CameraAndLetterboxTests
{
    /// <summary>
    /// The camera sits at z = -10, so a point on the world plane z = 0 has depth 10. The tests
    /// expect that depth from WorldToScreenPoint and pass it back in.
    /// </summary>
    private static Camera MakeCamera(float x, float y, float size, int width, int height)
    {
        var runtime = new Runtime();
        runtime.Screen.Report(width, height, false, 96f);
        var obj = runtime.CreateObject("camera");
        obj.Transform.Position = new Vector3(x, y, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.orthographicSize = size;
        return camera;
    }

    [Theory]
    // camera x, y, size, screen w, h, world x, y → screen x, y (pixels from the top-left, y down)
    [InlineData(0f, 0f, 5f, 1280, 720, 0f, 0f, 640f, 360f)]
    [InlineData(0f, 0f, 5f, 1280, 720, 0f, 5f, 640f, 0f)]
    [InlineData(0f, 0f, 5f, 1280, 720, -8.888889f, -5f, 0f, 720f)]
    [InlineData(3f, -2f, 5f, 1280, 720, 3f, -2f, 640f, 360f)]
    [InlineData(3f, -2f, 2.5f, 1280, 720, 4f, -1f, 784f, 216f)]
    [InlineData(0f, 0f, 5f, 640, 360, 1f, 1f, 356f, 144f)]
    public void World_to_screen_and_back(float camX, float camY, float size, int w, int h, float worldX, float worldY, float screenX, float screenY)
    {
        // Size is half the view height in world units. With size 2.5 on 720 pixels, a unit is 720
        // / 5 = 144 pixels, so a point one unit right of and one above the camera lands at 640 +
        // 144 = 784 and 360 - 144 = 216.
        var camera = MakeCamera(camX, camY, size, w, h);

        var screen = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0f));
        Assert.Equal(screenX, screen.X, 0.01f);
        Assert.Equal(screenY, screen.Y, 0.01f);
        Assert.Equal(10f, screen.Z, 0.0001f);

        var world = camera.ScreenToWorldPoint(new Vector3(screenX, screenY, 10f));
        Assert.Equal(worldX, world.X, 0.001f);
        Assert.Equal(worldY, world.Y, 0.001f);
        Assert.Equal(0f, world.Z, 0.0001f);
    }

    [Fact]
    public void Viewport_corners_are_the_view_bounds()
    {
        var camera = MakeCamera(10f, 1f, 4f, 1920, 1080);
        var bounds = camera.ViewBounds;
        var bottomLeft = camera.ViewportToWorldPoint(Vector3.Zero);
        var topRight = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));

        // The half width is the size times the aspect, 4 × 16 / 9 ≈ 7.11, so the left edge is near
        // 2.89. The bottom edge is 1 - 4 = -3.
        Assert.Equal(10f - (4f * 16f / 9f), bottomLeft.X, 0.0001f);
        Assert.Equal(-3f, bottomLeft.Y, 0.0001f);
        Assert.Equal(bounds.Min, new Vector2(bottomLeft.X, bottomLeft.Y));
        Assert.Equal(bounds.Max, new Vector2(topRight.X, topRight.Y));
        // The camera's own position maps to the middle of the viewport at depth 0.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), camera.WorldToViewportPoint(new Vector3(10f, 1f, -10f)));
    }

    [Fact]
    public void A_zero_size_camera_gives_finite_points()
    {
        // A size of zero gives a view with no extent. Only finiteness is required here, not a
        // particular point.
        var camera = MakeCamera(0f, 0f, 0f, 1280, 720);
        var world = camera.ScreenToWorldPoint(new Vector3(100f, 100f, 0f));
        Assert.True(float.IsFinite(world.X) && float.IsFinite(world.Y));
    }

    /// <summary>
    /// The picture takes the largest 16:9 area that fits, and the spare space is halved with the
    /// odd pixel dropped. For 801×600 the height is 801 × 9 / 16 = 450.56, rounded to 451, and the
    /// top bar is 149 / 2 = 74. A 1×1 window still gets one pixel, while a window with a zero side
    /// gives an empty rectangle.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1400, 720, 60, 0, 1280, 720)]
    [InlineData(1280, 1024, 0, 152, 1280, 720)]
    [InlineData(1281, 720, 0, 0, 1280, 720)]
    [InlineData(801, 600, 0, 74, 801, 451)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    [InlineData(1280, 0, 0, 0, 0, 0)]
    public void Letterbox_keeps_the_aspect_and_centres(int windowW, int windowH, int x, int y, int w, int h)
    {
        Assert.Equal(new ScreenRect(x, y, w, h), Letterbox.Fit(windowW, windowH));
    }

    [Fact]
    public void Window_pixels_become_screen_points_from_the_top_left_of_the_picture()
    {
        // The picture starts (1024 - 720) / 2 = 152 pixels down, so window y 152 becomes screen y
        // 0.
        var view = Letterbox.Fit(1280, 1024);

        Assert.Equal(new Vector2(0f, 0f), Letterbox.WindowToScreen(new Vector2(0f, 152f), view));
        Assert.Equal(new Vector2(1280f, 720f), Letterbox.WindowToScreen(new Vector2(1280f, 872f), view));
        // Points in the bars are not clamped: the window's top edge gives y = -152, so callers can
        // tell that it lies outside the picture.
        Assert.Equal(new Vector2(640f, -152f), Letterbox.WindowToScreen(new Vector2(640f, 0f), view));
        Assert.Equal(new Vector2(123f, 456f), Letterbox.ScreenToWindow(Letterbox.WindowToScreen(new Vector2(123f, 456f), view), view));
    }
}
