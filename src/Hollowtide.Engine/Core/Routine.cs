using System.Collections;

namespace Hollowtide.Engine.Core;

/// <summary>A running routine: a resumable method owned by a behaviour. Keep it to stop it later.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Body { get; }

    internal WaitKind Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal long YieldFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal bool ConditionWhile { get; set; }

    internal ICustomWait? Custom { get; set; }

    internal Routine? Awaited { get; set; }

    internal void Stop()
    {
        IsRunning = false;
    }

    internal void Finish()
    {
        IsRunning = false;
        Owner.ActiveRoutines?.Remove(this);
    }
}

internal enum WaitKind
{
    Frame,
    Seconds,
    Condition,
    Custom,
    Routine,
    FixedStep,
    EndOfFrame,
}

/// <summary>Something a routine can wait on that decides for itself when it is over (a scene load, say).</summary>
public interface ICustomWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given game seconds; frozen while the time scale is 0. Can be kept and yielded again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds; checked once per frame after the updates.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds; checked once per frame after the updates.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits for the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Waits for the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>The waits a routine can yield, with shared instances where no value is needed.</summary>
public static class Wait
{
    public static WaitForFixedUpdate FixedStep => WaitForFixedUpdate.Instance;

    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;

    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);
}
