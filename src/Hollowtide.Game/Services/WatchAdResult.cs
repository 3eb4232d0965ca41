namespace Hollowtide.Game.Services;

/// <summary>How a rewarded video of the second service ended.</summary>
public enum WatchAdResult
{
    Finished = 0,
    Failed = 1,
    Skipped = 2,
}
