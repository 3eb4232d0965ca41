using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Platform;

/// <summary>A window size and mode the game asked for.</summary>
public readonly record struct ScreenResolution(int Width, int Height, bool FullScreen);

/// <summary>
/// The window as the backend last reported it, and the resolution the game last asked for. The backend
/// applies a request when it takes it; until then the reported values stay as they are.
/// </summary>
public sealed class Screen(Log log)
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float DefaultDpi = 96f;

    private ScreenResolution? _request;

    /// <summary>Drawable width in pixels.</summary>
    public int Width { get; private set; } = DefaultWidth;

    /// <summary>Drawable height in pixels.</summary>
    public int Height { get; private set; } = DefaultHeight;

    public bool FullScreen { get; private set; }

    /// <summary>Dots per inch of the display the window is on.</summary>
    public float Dpi { get; private set; } = DefaultDpi;

    /// <summary>The request not yet taken by the backend, if any.</summary>
    public ScreenResolution? PendingResolution => _request;

    /// <summary>Asks the backend for a window size and mode; a later request replaces an untaken one.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            log.Warning($"Screen: ignored a request for {width}×{height}; width and height must be at least 1.");
            return;
        }

        _request = new ScreenResolution(width, height, fullScreen);
    }

    /// <summary>For the backend: takes the pending request so it can be applied.</summary>
    public bool TryTakeResolutionRequest(out ScreenResolution request)
    {
        request = _request.GetValueOrDefault();
        var had = _request.HasValue;
        _request = null;
        return had;
    }

    /// <summary>For the backend: reports the window as it is. Sizes below 1 and unusable DPI keep the old values.</summary>
    public void Report(int width, int height, bool fullScreen, float dpi)
    {
        if (width > 0 && height > 0)
        {
            Width = width;
            Height = height;
        }

        FullScreen = fullScreen;
        if (float.IsFinite(dpi) && dpi > 0)
        {
            Dpi = dpi;
        }
    }
}
