namespace Hollowtide.Game.Levels;

/// <summary>What a level's mission text asks of the player; the level's own contents set the rules.</summary>
public enum MISSION_TYPE
{
    /// <summary>Reach the helicopter.</summary>
    Normal = 0,

    /// <summary>Hold out and fight.</summary>
    Survior = 1,

    /// <summary>Keep the fence standing.</summary>
    DefenseFence = 2,

    /// <summary>Keep the follower alive.</summary>
    ProtectMan = 3,
}

/// <summary>When the rescue helicopter is in the level.</summary>
public enum SHOW_HELICOPTER
{
    /// <summary>It waits from the start; no countdown.</summary>
    OnStart = 0,

    /// <summary>It is sent away as the level opens and comes back when the countdown reaches zero.</summary>
    Timer = 1,
}

/// <summary>A level's mission record: which texts are shown and when the helicopter comes.</summary>
public sealed class Mission
{
    public MISSION_TYPE missionType = MISSION_TYPE.Normal;

    public SHOW_HELICOPTER showHelicopter = SHOW_HELICOPTER.OnStart;

    /// <summary>Seconds of play before the helicopter comes, for <see cref="SHOW_HELICOPTER.Timer"/> missions.</summary>
    public float timer = 180f;
}
