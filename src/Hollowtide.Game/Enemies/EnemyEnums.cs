namespace Hollowtide.Game.Enemies;

/// <summary>What an enemy is doing. <see cref="HIT"/> is never entered; <see cref="DEATH"/> is final.</summary>
public enum ENEMYSTATE
{
    SPAWNING = 0,
    IDLE = 1,
    ATTACK = 2,
    WALK = 3,
    HIT = 4,
    DEATH = 5,
}

/// <summary>The one status effect in force on an enemy. <see cref="FREEZE"/> stands for frozen and for struck by lightning.</summary>
public enum ENEMYEFFECT
{
    NONE = 0,
    BURNING = 1,
    FREEZE = 2,
    SHOKING = 3,
    POISON = 4,

    /// <summary>Being blown apart by its killing hit.</summary>
    EXPLOSION = 5,
}

/// <summary>Which attack component the walker drives.</summary>
public enum ATTACKTYPE
{
    RANGE = 0,
    MELEE = 1,
    THROW = 2,
    NONE = 3,
}

/// <summary>How an enemy enters the level.</summary>
public enum STARTBEHAVIOR
{
    NONE = 0,

    /// <summary>Rises out of the ground for <see cref="Enemy.spawnDelay"/> seconds before it walks.</summary>
    BURROWUP = 1,

    /// <summary>Carries no behaviour: the enemy stays idle.</summary>
    PARACHUTE = 2,
    WALK_RIGHT = 3,
    WALK_LEFT = 4,
}

/// <summary>What a death does to the enemy's body.</summary>
public enum DIEBEHAVIOR
{
    NORMAL = 0,

    /// <summary>Removed at once.</summary>
    DESTROY = 1,

    /// <summary>A killing hit blows it apart.</summary>
    BLOWUP = 2,
}

/// <summary>Whether hits call <see cref="Enemy.KnockBack"/>.</summary>
public enum HITBEHAVIOR
{
    NONE = 0,
    CANKNOCKBACK = 1,
}

/// <summary>Kind of mover; authoring data no behaviour reads.</summary>
public enum ENEMYTYPE
{
    ONGROUND = 0,
    INWATER = 1,
    FLY = 2,
}
