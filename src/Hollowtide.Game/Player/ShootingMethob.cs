namespace Hollowtide.Game.Player;

/// <summary>How a gun's trigger behaves.</summary>
public enum ShootingMethob
{
    /// <summary>One shot per press of "Shoot".</summary>
    SingleShoot = 0,

    /// <summary>Fires every frame "Shoot" is held, limited by the gun's rate.</summary>
    AutoShoot = 1,
}
