/*
 * Checks the two-way exchange between Screen and a window backend. SetResolution only stores a
 * request, the backend collects it with TryTakeResolutionRequest, and Report then brings the
 * actual size back into the properties.
 */
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Platform;

namespace Hollowtide.Engine.Tests.Platform;

public sealed class ScreenTests
{
    [Fact]
    public void A_resolution_request_waits_for_the_backend_and_is_taken_once()
    {
        var screen = new Screen(new Log());
        screen.SetResolution(800, 600, fullScreen: false);
        // The later request replaces the earlier one instead of queueing behind it, so 800×600 is
        // not seen by the backend.
        screen.SetResolution(1920, 1080, fullScreen: true);

        // The properties still show the 1280×720 default, because only Report changes them.
        Assert.Equal((1280, 720, false), (screen.Width, screen.Height, screen.FullScreen));
        Assert.True(screen.TryTakeResolutionRequest(out var request));
        Assert.Equal(new ScreenResolution(1920, 1080, true), request);
        Assert.False(screen.TryTakeResolutionRequest(out _));

        screen.Report(1920, 1080, fullScreen: true, dpi: 144f);
        Assert.Equal((1920, 1080, true, 144f), (screen.Width, screen.Height, screen.FullScreen, screen.Dpi));
    }

    [Fact]
    public void Unusable_sizes_are_refused_and_a_minimised_window_keeps_its_last_size()
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var screen = new Screen(log);

        screen.SetResolution(0, 600, fullScreen: false);
        Assert.Null(screen.PendingResolution);
        Assert.Contains("0×600", Assert.Single(capture.Warnings));

        // A zero size and a NaN dpi are both ignored, so code dividing by these values keeps
        // usable numbers: 1280×720 at 96.
        screen.Report(0, 0, fullScreen: false, dpi: float.NaN);
        Assert.Equal((1280, 720, 96f), (screen.Width, screen.Height, screen.Dpi));
    }
}
