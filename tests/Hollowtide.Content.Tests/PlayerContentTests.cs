/*
 * Plays the shipped player with the shipped guns in a small level assembled in code, and checks
 * gun states, ammunition, muzzle positions and the second pistol. The nested Level class loads the
 * content, creates the manager, guns, effect pool and player in that order, and starts the game.
 * Tests then act through the player, the gun manager or simulated input, and let the host run for
 * the game time an action needs. Ammunition is read from the gun objects in Guns.listGun.
 */
using System.Numerics;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped player template with the shipped guns and soldier animations, in a level of its own.</summary>
public sealed class PlayerContentTests
{
    private sealed class Level
    {
        public Level()
        {
            Runtime = new Runtime();
            Runtime.Log.AddSink(LogLines);
            var content = GameContent.Load(Runtime, ContentPaths.Find()!);
            Assert.True(content.Errors.Count == 0, content.Errors.ToString());
            GameRun.Enter(Runtime);
            Runtime.SimulatedInput();
            Host = new HeadlessHost(Runtime);
            Manager = Runtime.CreateObject("GameManager").AddComponent<GameManager>();
            Guns = Runtime.Instantiate(Runtime.Resources.Load<GameObject>("GunManager")!).GetComponent<GunManager>()!;

            // The level's pool holds every effect a gun asks for, as a level scene's pool does.
            var effects = Guns.listGun.SelectMany(g => new[] { g.muzzleFX, g.muzzleTracerFX, g.shellFX }).OfType<GameObject>().Distinct().ToArray();
            var poolObject = Runtime.CreateObject("Pool");
            // Kept inactive until both arrays are set, so that the pool does not come alive with
            // nothing to preload.
            poolObject.SetActive(false);
            var pool = poolObject.AddComponent<SpawnSystemHelper>();
            pool.objectsToPreload = effects;
            // Runs parallel to objectsToPreload: one count per effect, twelve copies of each.
            pool.objectsToPreloadTimes = [.. effects.Select(_ => 12)];
            poolObject.SetActive(true);
            Host.Step();
            Player = Runtime.Instantiate(Runtime.Resources.Load<GameObject>("Player")!, new Vector3(0f, -2f, 0f), Quaternion.Identity).GetComponent<PlayerController>()!;
            Manager.StartGame();
            Host.RunGameSeconds(0.5);
        }

        public Runtime Runtime { get; }

        /// <summary>
        /// Initialised before the constructor body runs, which is why the constructor can already
        /// attach it to the log.
        /// </summary>
        public CaptureLogSink LogLines { get; } = new();

        public HeadlessHost Host { get; }

        public GameManager Manager { get; }

        public GunManager Guns { get; }

        public PlayerController Player { get; }

        /// <summary>
        /// Throws when no gun, or more than one, has the ID, so a misspelt name cannot pass
        /// unnoticed.
        /// </summary>
        public GunTypeID Gun(string id) => Guns.listGun.Single(g => g.gunID == id);

        /// <summary>
        /// Waits out the swap, during which the gun is locked; the swap test finds it free after
        /// two frames and 0.4 seconds, so half a second is enough.
        /// </summary>
        public void Draw(string id)
        {
            Guns.SetNewGunDuringGameplay(Gun(id));
            Host.RunGameSeconds(0.5);
        }
    }

    [Fact]
    public void A_gun_change_locks_the_gun_until_the_swap_animation_frees_it()
    {
        var level = new Level();
        Assert.Equal("smg", level.Player.gunTypeID!.gunID);

        level.Guns.NextGun();
        level.Host.Step(2);
        Assert.Equal(GunHandlerState.SWAPPING, level.Player.GunState);
        Assert.Equal("Swap", level.Player.anim!.CurrentState.Name);

        level.Host.RunGameSeconds(0.4);
        Assert.Equal(GunHandlerState.AVAILABLE, level.Player.GunState);
        Assert.True(!level.LogLines.Errors.Any(), string.Join("\n", level.LogLines.Errors));
        // The health bar's template comes with the floating bar itself; nothing else may complain.
        var warnings = level.LogLines.Warnings.Where(w => !w.Contains("\"HealthBar\"", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }

    [Theory]
    [InlineData("shotgun")]
    [InlineData("magnum")]
    public void The_pump_and_the_cylinder_reload_after_every_shot(string id)
    {
        var level = new Level();
        level.Draw(id);
        var gun = level.Gun(id);
        var before = gun.bullet;

        level.Player.Shoot();
        level.Host.RunGameSeconds(0.3);
        Assert.Equal(GunHandlerState.RELOADING, level.Player.GunState);
        // These thirty attempts fall within the reload and must cost nothing: a gun that began
        // with N rounds holds N - 1 both before and after them.
        for (var t = 0; t < 30; t++)
        {
            level.Player.Shoot();
            level.Host.Step();
        }

        Assert.Equal(before - 1, gun.bullet);
        // Covers the reload and the firing interval together, so the next shot is refused by
        // neither and brings the count to N - 2.
        level.Host.RunGameSeconds(gun.reloadTime + gun.rate);
        level.Player.Shoot();

        Assert.Equal(before - 2, gun.bullet);
        Assert.True(!level.LogLines.Errors.Any(), string.Join("\n", level.LogLines.Errors));
    }

    [Fact]
    public void Each_gun_puts_the_muzzle_where_its_barrel_ends()
    {
        var level = new Level();
        var spine = level.Player.playerSpineHelper!;
        level.Draw("pistol");
        var pistol = spine.GetFireWorldPoint();
        level.Draw("hmg");
        var hmg = spine.GetFireWorldPoint();

        // The heavy machine gun was drawn last, so the fire point's local position is the one set
        // for that gun.
        Assert.Equal(new Vector2(1.3f, 0.15f), new Vector2(spine.firePointObj!.LocalPosition.X, spine.firePointObj.LocalPosition.Y));
        Assert.True(hmg.X > pistol.X + 0.5f, $"the heavy machine gun's muzzle {hmg} should reach beyond the pistol's {pistol}");
        // The player was placed at y = -2, so the muzzle must lie 0.8 to 1.8 above that, between
        // -1.2 and -0.2.
        Assert.InRange(hmg.Y, -2f + 0.8f, -2f + 1.8f);
    }

    [Fact]
    public void The_player_walks_strikes_and_fires_every_gun_without_a_logged_fault()
    {
        var level = new Level();
        var input = level.Runtime.SimulatedInput();
        foreach (var gun in level.Guns.listGun)
        {
            level.Draw(gun.gunID);
            // Guns of typeA are fired walking right and the others walking left, so both
            // directions are covered.
            input.SetAxis("Horizontal", gun.gunType == GUNTYPE.typeA ? 1f : -1f);
            input.HoldButton("Shoot");
            level.Host.RunGameSeconds(0.6);
            input.ReleaseButton("Shoot");
            input.PressButton("Melee");
            level.Host.RunGameSeconds(0.4);
            input.PressButton("Melee");
            level.Host.RunGameSeconds(0.8);
            // Proves that the held button fired this gun; a quiet log alone would also pass if
            // nothing had happened.
            Assert.True(gun.bullet < gun.maxBullet, gun.gunID);
        }

        Assert.True(!level.LogLines.Errors.Any(), string.Join("\n", level.LogLines.Errors));
    }

    [Fact]
    public void The_second_pistol_shows_in_the_back_hand_only_while_the_dual_pistols_are_out()
    {
        var level = new Level();
        var backGun = level.Player.playerSpineHelper!.backGunObj!;
        Assert.False(backGun.ActiveSelf);

        level.Draw("dual");
        Assert.True(backGun.ActiveSelf);

        level.Player.MeleeAttack();
        Assert.False(backGun.ActiveSelf);

        // The strike has left the back gun hidden, so the dual pistols come out again before the
        // change to the rifle is tested.
        level.Draw("dual");
        level.Draw("rifle");
        Assert.False(backGun.ActiveSelf);
    }
}
