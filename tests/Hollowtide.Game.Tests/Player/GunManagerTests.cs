/*
 * Checks which guns the player carries, how they are switched and how they are filled. GunManager
 * keeps the carried guns in listGunPicked and the place of the current one in currentPos, while
 * the player holds that gun's record in gunTypeID; the tests compare these three after each
 * action. PlayerRig builds a player and a manager around the given records, and tests keep
 * references to the records to read and set their bullets. Picks are stored through GlobalValue,
 * and some tests build a bare game to control what exists before the manager.
 */
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

public sealed class GunManagerTests
{
    /// <summary>
    /// Names the gun the player really holds, so a test notices when it differs from the manager's
    /// own position.
    /// </summary>
    private static string InHand(PlayerRig rig) => rig.Player.gunTypeID!.gunID;

    [Fact]
    public void Next_gun_cycles_through_the_carried_guns_and_wraps()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("A"), PlayerRig.GunRecord("B"), PlayerRig.GunRecord("C"));
        Assert.Equal("A", InHand(rig));

        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // From position 0, four switches over three guns visit 1, 2, 0 and 1.
            rig.Guns.NextGun();
            seen.Add(InHand(rig));
        }

        Assert.Equal(["B", "C", "A", "B"], seen);
        Assert.Equal(1, rig.Guns.currentPos);
        // Shooting stays off because the end event of the swap animation is not sent here.
        Assert.False(rig.Player.allowShooting);
    }

    [Fact]
    public void With_every_pick_erased_the_guns_owned_from_the_start_are_carried_again_and_switching_still_works()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("A", g => g.unlockDefault = true), PlayerRig.GunRecord("B"), PlayerRig.GunRecord("C", g => g.unlockDefault = true));
        // Erases the stored picks after the rig was built; the carried list changes only with the
        // reset below.
        GlobalValue.DeleteAll();

        rig.Guns.ResetPlayerCarryGun();
        rig.Guns.NextGun();

        // B is not owned from the start, so it drops out, and one switch from A lands on C.
        Assert.Equal(["A", "C"], rig.Guns.listGunPicked.Select(g => g.gunID));
        Assert.Equal("C", InHand(rig));
        Assert.Empty(rig.Game.LogLines.Errors);
    }

    [Fact]
    public void A_switch_to_an_empty_gun_swaps_on_to_the_next_when_the_swap_animation_ends()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("A"), PlayerRig.GunRecord("B"), PlayerRig.GunRecord("C"));
        // Emptied only after the rig is built, because the guns are filled when the player starts.
        rig.Guns.listGunPicked[1].bullet = 0;

        rig.Guns.NextGun();
        // The empty gun is still taken in hand first; it is left only when the swap has ended.
        Assert.Equal("B", InHand(rig));

        // The swap animation's end event.
        rig.Player.SetAvailabeAfterSwap();
        Assert.Equal("C", InHand(rig));
    }

    [Fact]
    public void A_single_carried_gun_is_put_in_hand_again()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("A"));
        // With one gun the next position wraps to 0 again, and the switch must still leave a
        // usable gun in hand.
        rig.Guns.NextGun();

        Assert.Equal("A", InHand(rig));
        Assert.Equal(0, rig.Guns.currentPos);
        Assert.Equal(WEAPON_STATE.GUN, rig.Player.weaponState);
    }

    [Fact]
    public void Picking_up_a_carried_gun_takes_it_in_hand_full_and_leaves_the_others_alone()
    {
        var a = PlayerRig.GunRecord("A");
        var b = PlayerRig.GunRecord("B");
        var rig = PlayerRig.Create(a, b);
        // Both are set below full, so the test can tell the gun that gets filled from the one left
        // alone.
        a.bullet = 10;
        b.bullet = 3;

        // A separate record with the same id is the same gun, as a pickup's own record is.
        rig.Guns.SetNewGunDuringGameplay(PlayerRig.GunRecord("B"));

        Assert.Equal("B", InHand(rig));
        // Guns are matched by gunID, and the player gets the manager's own record, not the one
        // from the pickup.
        Assert.Same(b, rig.Player.gunTypeID);
        Assert.Equal(b.maxBullet, b.bullet);
        Assert.Equal(10, a.bullet);
        Assert.Equal(2, rig.Guns.listGunPicked.Count);
    }

    [Fact]
    public void Picking_up_an_uncarried_gun_appends_it_and_takes_it_in_hand_full()
    {
        var a = PlayerRig.GunRecord("A");
        var b = PlayerRig.GunRecord("B");
        var rig = PlayerRig.Create(a, b);
        // B is now known to the manager but not carried, which is the case between a carried gun
        // and an unknown one.
        rig.Guns.listGunPicked.Remove(b);
        b.bullet = 0;

        rig.Guns.SetNewGunDuringGameplay(b);

        Assert.Equal(["A", "B"], rig.Guns.listGunPicked.Select(g => g.gunID));
        Assert.Equal(1, rig.Guns.currentPos);
        Assert.Equal("B", InHand(rig));
        Assert.Equal(b.maxBullet, b.bullet);
    }

    [Fact]
    public void Picking_up_the_gun_in_hand_fills_it_without_a_gun_change()
    {
        var a = PlayerRig.GunRecord("A");
        var rig = PlayerRig.Create(a, PlayerRig.GunRecord("B"));
        a.bullet = 1;
        Assert.True(rig.Player.allowShooting);

        // Shooting stays allowed afterwards, which shows that no swap began; a swap would switch
        // it off.
        rig.Guns.SetNewGunDuringGameplay(a);

        Assert.Equal(a.maxBullet, a.bullet);
        Assert.True(rig.Player.allowShooting);
        Assert.Equal(0, rig.Guns.currentPos);
    }

    [Fact]
    public void Picking_up_an_unknown_gun_does_nothing()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("A"));
        // Z has an id that the manager was never given, so neither the list nor the gun in hand
        // may change.
        rig.Guns.SetNewGunDuringGameplay(PlayerRig.GunRecord("Z"));

        Assert.Equal("A", InHand(rig));
        Assert.Single(rig.Guns.listGunPicked);
    }

    [Fact]
    public void Bullet_refills_are_capped_at_the_magazine()
    {
        var a = PlayerRig.GunRecord("A", g => g.maxBullet = 99);
        var b = PlayerRig.GunRecord("B", g => g.maxBullet = 12);
        var rig = PlayerRig.Create(a, b);
        a.bullet = 80;
        b.bullet = 0;

        // 80 + 30 would be 110 and stops at 99; 0 + 30 stops at 12. Both guns are refilled, not
        // only the one in hand.
        rig.Guns.AddBullet(30);
        Assert.Equal((99, 12), (a.bullet, b.bullet));

        a.bullet = 5;
        b.bullet = 5;
        // Unlike AddBullet, this takes no amount and fills each gun to its own maximum.
        rig.Guns.ResetGunBullet();
        Assert.Equal((99, 12), (a.bullet, b.bullet));
    }

    [Fact]
    public void The_player_starts_every_level_with_full_guns()
    {
        var a = PlayerRig.GunRecord("A", g => g.maxBullet = 20);
        var rig = PlayerRig.Create(a);
        Assert.Equal(20, a.bullet);
        Assert.Same(rig.Player, rig.Manager.Player);
    }

    [Fact]
    public void Without_the_settings_object_every_gun_is_carried_and_leaving_keeps_only_the_picks()
    {
        // The rig has no GameMode, so all three guns are carried although none was picked.
        var rig = PlayerRig.Create(PlayerRig.GunRecord("A"), PlayerRig.GunRecord("B", g => g.gunType = GUNTYPE.typeB), PlayerRig.GunRecord("C"));
        Assert.Equal(3, rig.Guns.listGunPicked.Count);

        GlobalValue.pickGun(GUNTYPE.typeA, "C");
        GlobalValue.pickGun(GUNTYPE.typeB, "B");
        rig.Guns.NextGun();
        // Switching this object off stands for leaving the level. The carried list is then cut
        // down to the picks, in which A is missing.
        rig.Manager.GameObject.SetActive(false);

        Assert.Equal(["B", "C"], rig.Guns.listGunPicked.Select(g => g.gunID));
        // The switch had moved the position to 1, so 0 shows that it was set back along with the
        // list.
        Assert.Equal(0, rig.Guns.currentPos);
    }

    [Fact]
    public void With_the_settings_object_only_picked_guns_are_carried()
    {
        var game = new GameFixture();
        game.Spawn<GameMode>("GameMode");
        // GameMode and the pick both come before the manager, which chooses its carried guns from
        // them when it is created.
        GlobalValue.pickGun(GUNTYPE.typeA, "B");
        var guns = game.Spawn<GunManager>("GunManager", m => m.listGun = [PlayerRig.GunRecord("A"), PlayerRig.GunRecord("B")]);

        Assert.Equal(["B"], guns.listGunPicked.Select(g => g.gunID));
    }

    [Fact]
    public void A_later_gun_manager_removes_itself_and_the_first_survives_scene_loads()
    {
        var game = new GameFixture();
        var first = game.Spawn<GunManager>("GunManager", m => m.listGun = [PlayerRig.GunRecord("A")]);
        var second = game.Spawn<GunManager>("GunManager", m => m.listGun = [PlayerRig.GunRecord("B")]);
        // The second manager is gone once this step has run.
        game.Step();

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, GunManager.Instance);
        // No scene is loaded here; the test checks instead that the manager has been moved out of
        // the active scene, which is what lets it outlive a load.
        Assert.NotSame(game.Runtime.Scenes.ActiveScene, first.GameObject.Scene);
    }

    [Fact]
    public void Gun_managers_of_two_games_are_their_own()
    {
        var one = new GameFixture();
        var first = one.Spawn<GunManager>("GunManager");
        var two = new GameFixture();
        // Creating the second game is enough to make Instance null, since it belongs to the
        // current game.
        Assert.Null(GunManager.Instance);
        var second = two.Spawn<GunManager>("GunManager");

        // In the same game a second manager would be destroyed; here it is the first of its own
        // game and stays.
        Assert.False(second.GameObject.IsDestroyed);
        Assert.Same(second, GunManager.Instance);
        Assert.NotSame(first, second);
    }
}
