namespace Hollowtide.Game.Enemies;

/// <summary>The status effect a hit may carry.</summary>
public enum WEAPON_EFFECT
{
    /// <summary>A plain hit.</summary>
    NONE = 0,

    /// <summary>Damage once a second for a while, and slowed movement.</summary>
    POISON = 1,

    /// <summary>Frozen in place for a time.</summary>
    FREEZE = 2,

    /// <summary>Struck by lightning: stopped for half a second.</summary>
    LIGHTING = 3,
}
