namespace Hollowtide.Game.Player;

/// <summary>The state of the gun in hand; only <see cref="AVAILABLE"/> lets it fire.</summary>
public enum GunHandlerState
{
    AVAILABLE = 0,
    SWAPPING = 1,
    RELOADING = 2,
    EMPTY = 3,
}

/// <summary>Whether the gun or the melee weapon is in hand.</summary>
public enum WEAPON_STATE
{
    MELEE = 0,
    GUN = 1,
}
