namespace Hollowtide.Game.Menus;

/// <summary>The lessons of the tutorial, in the order they are taught.</summary>
public enum TutorialStep
{
    Walk,
    Shoot,
    Melee,
    PickUpGun,
    ChangeGun,
    Grenade,
    Coins,
    Helicopter,

    /// <summary>Every lesson learnt; the helicopter is flying off.</summary>
    Done,
}
