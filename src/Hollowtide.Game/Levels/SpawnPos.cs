namespace Hollowtide.Game.Levels;

/// <summary>Where a spawn entry's enemies appear in the camera's view.</summary>
public enum SpawnPos
{
    /// <summary>The left or the right edge, drawn anew for every enemy.</summary>
    LeftAndRight = 0,
    Right = 1,
    Left = 2,

    /// <summary>Somewhere across the middle 80% of the view, rising out of the ground.</summary>
    Middle = 3,
}
