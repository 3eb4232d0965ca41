using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Hosting;

/// <summary>
/// Runs a game without a window: a fixed real frame time per frame (1/60 s by default), as fast as the
/// machine allows. Tests and headless runs step it by frames or by game seconds.
/// </summary>
public sealed class HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
{
    public Runtime Runtime { get; } = runtime;

    /// <summary>The real seconds each frame pretends to take.</summary>
    public float FrameTime { get; set; } = frameTime;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> more game seconds have passed (or a frame limit hits, at time scale 0).</summary>
    public void RunGameSeconds(double seconds, int maxFrames = 1_000_000)
    {
        var until = Runtime.Time.Time + seconds - 1e-6;
        for (var i = 0; i < maxFrames && Runtime.Time.Time < until; i++)
        {
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.Frame(FrameTime);
        }

        return condition();
    }
}
