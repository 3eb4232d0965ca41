namespace Hollowtide.Game.Menus;

/// <summary>What each lesson of the tutorial asks, in the words of the controls the player is using.</summary>
public static class TutorialPrompts
{
    /// <summary>The prompt of <paramref name="step"/> for a player on <paramref name="device"/>.</summary>
    public static string For(TutorialStep step, InputDevice device) => step switch
    {
        TutorialStep.Walk => device switch
        {
            InputDevice.Keyboard => "Walk right with D (A walks left, W and S step up and down)",
            InputDevice.Gamepad => "Walk right with the left stick or the D-pad",
            InputDevice.Touch => "Drag the stick at the bottom left to walk right",
            _ => "Drag the stick at the bottom left with the mouse to walk right",
        },
        TutorialStep.Shoot => device switch
        {
            InputDevice.Keyboard => "A zombie! Shoot it: press J or Space",
            InputDevice.Gamepad => "A zombie! Shoot it: press A",
            InputDevice.Touch => "A zombie! Shoot it: tap the big fire button",
            _ => "A zombie! Shoot it: click the big fire button",
        },
        TutorialStep.Melee => device switch
        {
            InputDevice.Keyboard => "Up close, use the machete: K draws it, K again strikes",
            InputDevice.Gamepad => "Up close, use the machete: X draws it, X again strikes",
            InputDevice.Touch => "Up close, use the machete: tap the blade button, then tap it again to strike",
            _ => "Up close, use the machete: click the blade button, then click it again to strike",
        },
        TutorialStep.PickUpGun => "A rifle lies ahead: walk over it to pick it up",
        TutorialStep.ChangeGun => device switch
        {
            InputDevice.Keyboard => "Change guns: press Q or Tab",
            InputDevice.Gamepad => "Change guns: press Y",
            InputDevice.Touch => "Change guns: tap the gun button",
            _ => "Change guns: click the gun button",
        },
        TutorialStep.Grenade => device switch
        {
            InputDevice.Keyboard => "A crowd! Throw a grenade: press L (each throw costs coins)",
            InputDevice.Gamepad => "A crowd! Throw a grenade: press RB (each throw costs coins)",
            InputDevice.Touch => "A crowd! Throw a grenade: tap the grenade button (each throw costs coins)",
            _ => "A crowd! Throw a grenade: click the grenade button (each throw costs coins)",
        },
        TutorialStep.Coins => "Coins! Walk over them. Between levels the shop trades coins for guns and upgrades",
        TutorialStep.Helicopter => "The helicopter is here: walk into it to finish",
        _ => "Well done! You are ready for the streets.",
    };

    /// <summary>The first-shot hint of a level, for a player on <paramref name="device"/>.</summary>
    public static string FirstShot(InputDevice device) => device switch
    {
        InputDevice.Keyboard => "Press J or Space to shoot",
        InputDevice.Gamepad => "Press A to shoot",
        InputDevice.Touch => "Tap the fire button to shoot",
        _ => "Click the fire button to shoot",
    };
}
