/*
 * Checks when a press of Shoot, or a direct call of it, spends a bullet and what follows from the
 * last one. A table of named cases drives one theory: an entry configures the gun, may arrange the
 * rig, plays its input through Press or Hold, and gives the range of bullets that may be spent.
 * The single facts follow the consequences instead: drawing the gun after melee, the swap to the
 * next gun, and the reload of an endless one. The pauses between presses are what rates, locks and
 * reloads are measured against.
 */
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

/// <summary>When a press of "Shoot" becomes a shot. Shots are counted as bullets spent: one per shot, however many rays.</summary>
public sealed class ShotConditionTests
{
    /// <summary>
    /// Min and Max differ where the last shot falls on the edge of the time span. Held for 1 s at
    /// rate 0.2, shots come at 0, 0.2, 0.4, 0.6 and 0.8, and the one due at 1.0 may or may not fit
    /// in.
    /// </summary>
    private sealed record ShotCase(Action<GunTypeID> Gun, Action<PlayerRig> Act, int Min, int Max, Action<PlayerRig>? Arrange = null);

    /// <summary>
    /// The step after each press lets the player read it. The pause comes on top of that frame, and
    /// after the last press too, so a following call starts that much later.
    /// </summary>
    private static void Press(PlayerRig rig, int times = 1, double apart = 0)
    {
        for (var i = 0; i < times; i++)
        {
            rig.Input.PressButton("Shoot");
            rig.Step();
            if (apart > 0)
            {
                rig.Seconds(apart);
            }
        }
    }

    private static void Hold(PlayerRig rig, double seconds)
    {
        rig.Input.HoldButton("Shoot");
        rig.Seconds(seconds);
        rig.Input.ReleaseButton("Shoot");
        rig.Step();
    }

    /// <summary>
    /// In the timed reload case the presses come at roughly 0, 0.5, 0.6 and 0.8 s, plus a few
    /// frames. The reload ends at 0.5 and the interval of 0.2 runs to 0.7, so only the fourth press
    /// fires.
    /// </summary>
    private static readonly Dictionary<string, ShotCase> s_cases = new()
    {
        ["automatic gun held 1 s at rate 0.2 fires 5 or 6 shots"] = new(
            g => (g.shootingMethob, g.rate) = (ShootingMethob.AutoShoot, 0.2f), r => Hold(r, 1.0), 5, 6),
        ["single-shot gun held 1 s fires once"] = new(
            g => g.rate = 0.2f, r => Hold(r, 1.0), 1, 1),
        ["single-shot presses inside the rate are lost"] = new(
            g => g.rate = 0.5f, r => Press(r, 3, apart: 0.1), 1, 1),
        ["single-shot presses outside the rate each fire"] = new(
            g => g.rate = 0.2f, r => Press(r, 3, apart: 0.25), 3, 3),
        ["a press inside the gun-change lock is lost"] = new(
            _ => { }, r => { r.Player.SetGun(r.Gun); Press(r, 1, apart: 0.2); Press(r); }, 0, 0),
        ["a press after the gun-change lock fires"] = new(
            _ => { }, r => { r.Player.SetGun(r.Gun); r.Seconds(PlayerController.GunChangeLock + 0.02); Press(r); }, 1, 1),
        ["an empty gun does not fire"] = new(
            _ => { }, r => Press(r), 0, 0, Arrange: r => r.Gun.bullet = 0),
        ["a gun that is not available does not fire"] = new(
            _ => { }, r => { r.Player.SetState(GunHandlerState.SWAPPING); Press(r); }, 0, 0),
        ["the end of the gun-change animation makes it available again"] = new(
            _ => { }, r => { r.Player.SetState(GunHandlerState.SWAPPING); r.Player.SetAvailabeAfterSwap(); Press(r); }, 1, 1),
        ["a per-shot reload blocks firing for its reload time, whatever the rate"] = new(
            g => (g.reloadPerShoot, g.reloadTime, g.rate) = (true, 1f, 0.1f), r => Press(r, 3, apart: 0.4), 1, 1),
        ["after a per-shot reload the gun fires again"] = new(
            g => (g.reloadPerShoot, g.reloadTime, g.rate) = (true, 1f, 0.1f), r => Press(r, 2, apart: 1.1), 2, 2),
        ["a timed reload blocks firing until it ends and a further interval has passed"] = new(
            g => (g.reloadTime, g.rate) = (0.5f, 0.2f),
            r => { r.Player.ReloadGun(); Press(r, 1, apart: 0.5); Press(r, 1, apart: 0.1); Press(r, 1, apart: 0.2); Press(r); }, 1, 1),
        ["a press with the melee weapon in hand draws the gun and fires nothing"] = new(
            _ => { }, r => { r.Player.MeleeAttack(); Press(r); Press(r); }, 0, 0),
    };

    public static TheoryData<string> Cases => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shots_follow_rate_trigger_lock_magazine_state_and_reloads(string name)
    {
        var shot = s_cases[name];
        // The magazine of 99 is set before the case's own settings, so that no case runs dry
        // unless it empties the gun itself.
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun", g => { g.maxBullet = 99; shot.Gun(g); }));
        shot.Arrange?.Invoke(rig);
        // Read after Arrange, so the empty gun case starts from 0 and its arranging is not counted
        // as spending.
        var before = rig.Gun.bullet;

        shot.Act(rig);

        var spent = before - rig.Gun.bullet;
        Assert.InRange(spent, shot.Min, shot.Max);
    }

    [Fact]
    public void Melee_to_gun_press_puts_the_carried_gun_back_in_hand_behind_the_lock()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun"));
        rig.Player.MeleeAttack();
        Assert.Equal(WEAPON_STATE.MELEE, rig.Player.weaponState);

        rig.Player.Shoot();

        Assert.Equal(WEAPON_STATE.GUN, rig.Player.weaponState);
        Assert.False(rig.Player.allowShooting);
    }

    [Fact]
    public void The_last_bullet_swaps_to_the_next_gun_one_interval_later()
    {
        var a = PlayerRig.GunRecord("A", g => g.rate = 0.3f);
        var b = PlayerRig.GunRecord("B");
        var rig = PlayerRig.Create(a, b);
        a.bullet = 1;

        rig.Player.Shoot();
        // The swap is due one interval of 0.3 s after the shot: at 0.25 s the empty gun is still
        // in hand, at 0.35 s the next one is.
        rig.Seconds(0.25);
        Assert.Same(a, rig.Player.gunTypeID);
        rig.Seconds(0.1);

        Assert.Same(b, rig.Player.gunTypeID);
        Assert.Equal(0, a.bullet);
    }

    [Fact]
    public void With_a_single_carried_gun_the_empty_gun_comes_back_and_cannot_fire()
    {
        var a = PlayerRig.GunRecord("A");
        var rig = PlayerRig.Create(a);
        a.bullet = 1;

        rig.Player.Shoot();
        // Waits out both the interval and the gun-change lock, so that the second Shoot can only
        // be refused for the empty magazine.
        rig.Seconds(a.rate + PlayerController.GunChangeLock + 0.1);
        rig.Player.Shoot();

        Assert.Same(a, rig.Player.gunTypeID);
        Assert.Equal(WEAPON_STATE.GUN, rig.Player.weaponState);
        Assert.Equal(0, a.bullet);
    }

    [Fact]
    public void An_endless_gun_reloads_its_empty_magazine_in_hand_and_fires_again_instead_of_being_swapped()
    {
        var endless = PlayerRig.GunRecord("pistol", g => (g.endlessBullets, g.maxBullet, g.rate, g.reloadTime) = (true, 2, 0.2f, 0.5f));
        var other = PlayerRig.GunRecord("rifle");
        var rig = PlayerRig.Create(endless, other);

        Press(rig, 2, apart: 0.25);
        Assert.Equal((0, GunHandlerState.RELOADING), (endless.bullet, rig.Player.GunState));
        // Comes about 0.25 s into the 0.5 s reload, so this press is lost and does not add to the
        // three shots counted at the end.
        Press(rig);
        Assert.Equal(0, endless.bullet);

        rig.Seconds(0.5);
        Assert.Same(endless, rig.Player.gunTypeID);
        Assert.Equal((2, GunHandlerState.AVAILABLE), (endless.bullet, rig.Player.GunState));
        // A full magazine is not enough to fire: the interval of 0.2 s must pass after the reload
        // as well.
        rig.Seconds(0.25);
        Press(rig);
        Assert.Equal((1, 3), (endless.bullet, rig.Player.ShotsFired));
    }

    [Fact]
    public void Nothing_is_read_while_the_level_is_not_playing()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun", g => g.shootingMethob = ShootingMethob.AutoShoot));
        var before = rig.Gun.bullet;
        rig.Manager.Gamepause();

        // An automatic gun would fire several times in this half second if the pause did not stop
        // the input from being read.
        Hold(rig, 0.5);

        Assert.Equal(before, rig.Gun.bullet);
    }
}
