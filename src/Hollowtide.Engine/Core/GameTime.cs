namespace Hollowtide.Engine.Core;

/// <summary>
/// Frame and game time. Game time is real time × <see cref="TimeScale"/>, with each real frame capped at
/// <see cref="MaximumFrameTime"/> first, so a time scale of 2 still doubles a long frame.
/// </summary>
public sealed class GameTime
{
    /// <summary>The game time of one physics step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The longest real frame the clock accepts; a stall longer than that is dropped.</summary>
    public const float MaximumFrameTime = 1f / 3f;

    private float _timeScale = 1f;
    private bool _inFixedStep;
    private float _deltaTime;

    /// <summary>Game seconds of this frame; inside a physics step it is <see cref="FixedDeltaTime"/>.</summary>
    public float DeltaTime => _inFixedStep ? FixedStep : _deltaTime;

    /// <summary>Real seconds of this frame, capped, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Game seconds since the start of the run.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds at the current (or last) physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real seconds since the start of the run (sum of capped frame times).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>The number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The global time scale: 0 freezes game time, 1 is normal, 2 runs twice as fast. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal bool InFixedStep => _inFixedStep;

    internal float FixedAccumulator { get; private set; }

    internal void BeginFrame(float realFrameTime)
    {
        if (!float.IsFinite(realFrameTime) || realFrameTime < 0f)
        {
            realFrameTime = 0f;
        }

        UnscaledDeltaTime = MathF.Min(realFrameTime, MaximumFrameTime);
        _deltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += _deltaTime;
        FixedAccumulator += _deltaTime;
        FrameCount++;
    }

    /// <summary>Takes one physics step's worth of time from the accumulator, if there is one.</summary>
    internal bool TryBeginFixedStep()
    {
        // A tiny tolerance keeps float rounding from dropping a step that is due.
        if (FixedAccumulator + 1e-6f < FixedStep)
        {
            return false;
        }

        FixedAccumulator -= FixedStep;
        FixedTime += FixedStep;
        _inFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => _inFixedStep = false;
}
