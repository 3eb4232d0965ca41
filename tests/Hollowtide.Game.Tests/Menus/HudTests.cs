/*
 * Checks the in-level HUD: coin and bullet counters, the gun button, the bars for fences and
 * followers, and the ammunition warning. Playing builds a rig with three guns and a HUD bound to
 * bare widgets; tests change the game's state, step a frame and read the widgets back. The bar
 * tests build their own objects, because the layout depends on which fences and followers the
 * level holds.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests.Menus;

public sealed class HudTests
{
    private static (PlayerRig Rig, UI_UI Hud) Playing()
    {
        // The order of the records is the order in which the guns are carried, so NextGun goes
        // Rifle, Smg, Pistol and back. The different magazine sizes and icons tell which gun the
        // HUD shows.
        var rig = PlayerRig.Create(
            PlayerRig.GunRecord("Rifle", g => (g.maxBullet, g.icon) = (30, "ui/gun/rifle")),
            PlayerRig.GunRecord("Smg", g => (g.maxBullet, g.icon) = (40, "ui/gun/smg")),
            PlayerRig.GunRecord("Pistol", g => (g.maxBullet, g.icon, g.gunType) = (12, "ui/gun/pistol", GUNTYPE.typeB)));
        var hud = rig.Game.Spawn<UI_UI>("HUD", h => (h.coinTxt, h.bulletLeft, h.gunIcon) = (new Label(), new Label(), new Image()));
        return (rig, hud);
    }

    [Fact]
    public void The_counters_follow_coins_and_the_gun_in_hand_and_keep_their_text_while_nothing_changes()
    {
        var (rig, hud) = Playing();
        GlobalValue.SavedCoins = 350;
        rig.Gun.bullet = 17;
        rig.Step();

        Assert.Equal(("350", "17", "ui/gun/rifle"), (hud.coinTxt!.text, hud.bulletLeft!.text, hud.gunIcon!.sprite));
        var shown = hud.bulletLeft.text;
        rig.Step(3);
        // The same string object, not just an equal one: the label is not rewritten while the
        // count stands still.
        Assert.Same(shown, hud.bulletLeft.text);

        GlobalValue.SavedCoins -= 50;
        hud.NextGun();
        rig.Step();
        // The rifle had 17 bullets; the Smg comes up with its own full magazine of 40.
        Assert.Equal(("300", "40", "ui/gun/smg"), (hud.coinTxt.text, hud.bulletLeft.text, hud.gunIcon.sprite));
    }

    [Fact]
    public void The_next_gun_button_wraps_from_the_last_carried_gun_to_the_first_and_is_heard_only_during_play()
    {
        var (rig, hud) = Playing();
        hud.NextGun();
        hud.NextGun();
        rig.Step();
        Assert.Equal("Pistol", rig.Gun.gunID);

        // A press during the pause must be dropped, not kept: were it carried over, the two
        // presses would take the Pistol past the Rifle to the Smg.
        rig.Manager.Gamepause();
        rig.Input.PressButton("NextGun");
        rig.Step(2);
        Assert.Equal("Pistol", rig.Gun.gunID);

        rig.Manager.UnPause();
        rig.Input.PressButton("NextGun");
        rig.Step(2);
        Assert.Equal("Rifle", rig.Gun.gunID);
    }

    [Fact]
    public void A_steady_frame_of_the_level_screen_and_its_cameras_allocates_nothing()
    {
        var (rig, hud) = Playing();
        var menus = rig.Game.Spawn<MenuManager>("Menus", m => (m.levelTxt, m.UI) = (new Label(), hud.GameObject));
        var camera = rig.Game.Runtime.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraFollow>();
        var layer = rig.Game.Runtime.CreateObject("Sky").AddComponent<SpriteRenderer>();
        rig.Game.Spawn<FollowCamera>("Backdrop");
        rig.Game.Spawn<BackGroundControllerX>("Scroll", b => (b.autoScrolling, b.timeBase, b.Background) = (false, Follow.Update, layer));
        rig.Game.Spawn<BackGroundControllerX>("Clouds", b => b.Background = layer);
        // The walk is held through the measurement, so the cameras and scrolling layers are moving
        // and not idle.
        rig.Input.SetAxis("Horizontal", 1f);
        // Gets the one-off work of the first frames done before memory is counted.
        rig.Seconds(1.5);

        var bytes = AllocationMeter.LeastBytesPerWindow(() => rig.Step(60));

        Assert.Equal(0, bytes);
        Assert.True(menus.UI!.ActiveSelf);
        Assert.True(camera.Transform.Position.X > 5f, "the camera followed the walking player");
    }

    /// <summary>
    /// The fence's row is at 46 and the follower's at 76. Without a fence its bar is hidden and the
    /// follower's bar moves into the free row.
    /// </summary>
    [Theory]
    [InlineData(false, 46f)]
    [InlineData(true, 76f)]
    public void The_follower_bar_takes_the_fence_row_when_the_level_has_no_fence(bool withFence, float expectedY)
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("Rifle", g => g.maxBullet = 30));
        GameObject Bar(string name, float y)
        {
            var bar = rig.Game.Runtime.CreateObject(name);
            bar.AddComponent<RectWidget>().anchoredPosition = new System.Numerics.Vector2(262f, y);
            return bar;
        }

        var fenceBar = Bar("FenceHealth", 46f);
        var followerBar = Bar("FollowerHealth", 76f);
        // The follower and the fence are in the level before the HUD, whose layout is checked
        // straight after its spawn with no frame between.
        rig.Game.Spawn<BabeFollower>("Survivor");
        if (withFence)
        {
            rig.Game.Spawn<TheFortrest>("Fence");
        }

        rig.Game.Spawn<HudStatus>("HUD", h => (h.fenceBar, h.followerBar) = (fenceBar, followerBar));

        Assert.Equal(expectedY, followerBar.GetComponent<RectWidget>()!.anchoredPosition.Y);
        Assert.Equal(withFence, fenceBar.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_level_fenced_on_both_sides_splits_the_fence_bar_and_each_half_follows_its_own_fence(int fences)
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("Rifle", g => g.maxBullet = 30));
        Image Fill(string name) => rig.Game.Runtime.CreateObject(name).AddComponent<Image>();
        // The halves each get a parent of their own, so the checks below ask for activity in the
        // hierarchy: a fill also counts as hidden when its parent is.
        var (one, left, right) = (Fill("Fill"), Fill("Left/Fill"), Fill("Right/Fill"));
        left.Transform.SetParent(rig.Game.Runtime.CreateObject("Left").Transform, false);
        right.Transform.SetParent(rig.Game.Runtime.CreateObject("Right").Transform, false);
        var label = rig.Game.Runtime.CreateObject("Text");

        // The right-hand fence is made first: the halves go by where each fence stands, not by order.
        var walls = Enumerable.Range(0, fences).Select(i => rig.Game.Spawn<TheFortrest>("Fence " + i, f =>
        {
            f.Transform.Position = new System.Numerics.Vector3(i == 0 ? 6f : -6f, 0f, 0f);
            f.maxHealth = 1000f;
        })).ToList();
        rig.Game.Spawn<HudStatus>("HUD", h => (h.fenceBar, h.fenceFill, h.fenceText, h.leftFenceFill, h.rightFenceFill) = (rig.Game.Runtime.CreateObject("Bar"), one, label, left, right));
        rig.Game.Step();
        // Fence 0 stands at 6 on the right with 750 of 1000, fence 1 at -6 on the left with 250.
        // Two fences must give left 0.25 and right 0.75; swapped values would mean the halves went
        // by creation order.
        for (var i = 0; i < fences; i++)
        {
            walls[i].currentHealth = i == 0 ? 750f : 250f;
        }

        rig.Game.Step();

        var split = fences == 2;
        Assert.Equal((!split, !split, split, split), (one.GameObject.ActiveInHierarchy, label.ActiveInHierarchy, left.GameObject.ActiveInHierarchy, right.GameObject.ActiveInHierarchy));
        // With one fence only the single fill matters, so the second place of the pair is the
        // constant 0.75 on both sides.
        Assert.Equal(split ? (0.25f, 0.75f) : (0.75f, 0.75f), split ? (left.FillAmount, right.FillAmount) : (one.FillAmount, 0.75f));

        walls[0].currentHealth = 100f;
        rig.Game.Step();
        // 100 of 1000 is 0.1, read from the right half or the single bar, as fence 0 feeds one or
        // the other.
        Assert.Equal(0.1f, split ? right.FillAmount : one.FillAmount, 0.001f);
    }

    /// <summary>
    /// Of 30 bullets, 6 (20 per cent) warn and 7 (23 per cent) do not. The last bullet of 3 warns
    /// although it is 33 per cent, so a small magazine still gets its warning. A magazine of 0
    /// gives no text, even with no bullets.
    /// </summary>
    [Theory]
    [InlineData(30, 30, false, "")]
    [InlineData(6, 30, false, "LOW AMMO")]
    [InlineData(7, 30, false, "")]
    [InlineData(1, 3, false, "LOW AMMO")]
    [InlineData(0, 30, false, "OUT OF AMMO")]
    [InlineData(0, 0, false, "")]
    // A sidearm never runs out: an empty magazine is a reload, not a warning.
    [InlineData(0, 12, true, "")]
    [InlineData(1, 12, true, "")]
    public void The_ammunition_warning_goes_by_the_share_left_except_for_a_gun_that_never_runs_out(int bullets, int magazine, bool endless, string expected)
    {
        // The warnings are the string tables' texts: a game of its own binds them, whichever test ran before on this thread.
        _ = Playing();
        Assert.Equal(expected, HudStatus.AmmoWarning(bullets, magazine, endless));
    }
}
