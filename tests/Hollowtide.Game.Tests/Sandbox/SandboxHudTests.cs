/*
 * Checks that the HUD shows coins, bullets and gun icon one frame after they change, by altering
 * the state, stepping the rig and reading the widgets.
 */
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;
using Hollowtide.Game.Sandbox;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests.Sandbox;

public sealed class SandboxHudTests
{
    [Fact]
    public void The_counters_follow_coins_bullets_and_the_gun_in_hand_and_keep_their_text_while_nothing_changes()
    {
        var rig = PlayerRig.Create(
            PlayerRig.GunRecord("Rifle", g => (g.maxBullet, g.icon) = (30, "ui/gun/rifle")),
            PlayerRig.GunRecord("Pistol", g => (g.maxBullet, g.icon, g.gunType) = (12, "ui/gun/pistol", GUNTYPE.typeB)));
        var hud = rig.Game.Spawn<SandboxHud>("Hud", h => (h.coinsText, h.bulletText, h.gunIcon) = (new Label(), new Label(), new Image()));
        GlobalValue.SavedCoins = 120;
        rig.Gun.bullet = 17;
        rig.Step();

        Assert.Equal(("120", "17/30", "ui/gun/rifle"), (hud.coinsText!.text, hud.bulletText!.text, hud.gunIcon!.sprite));
        var shown = hud.bulletText.text;
        rig.Step(3);
        // Compares the string object, not its letters: the HUD must not build a new text while the
        // numbers stand still.
        Assert.Same(shown, hud.bulletText.text);

        // Switches to the unfired Pistol, hence 12/12.
        rig.Input.PressButton("NextGun");
        GlobalValue.SavedCoins += 7;
        rig.Step();
        Assert.Equal(("127", "12/12", "ui/gun/pistol"), (hud.coinsText.text, hud.bulletText.text, hud.gunIcon.sprite));

        // Melee has no bullet count to show, so dashes and the machete icon replace the gun's.
        rig.Player.weaponState = WEAPON_STATE.MELEE;
        rig.Step();
        Assert.Equal(("--", "melee/machete"), (hud.bulletText.text, hud.gunIcon.sprite));
    }
}
