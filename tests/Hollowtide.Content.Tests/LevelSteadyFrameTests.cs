using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>Managed allocation in the steady frames of a shipped level played by the bot.</summary>
public sealed class LevelSteadyFrameTests(ITestOutputHelper output)
{
    private const int Windows = 20;
    private const int FramesPerWindow = 30;

    [Fact]
    public void A_fight_with_the_bot_firing_while_guns_switch_and_grenades_fly_allocates_nothing_per_frame_but_a_throw()
    {
        var run = new CampaignTests.Run(5, bot: true);
        GlobalValue.SavedCoins = 5_000;
        run.Host.RunUntil(() => AliveEnemies() >= 2, maxFrames: 120 * 60);
        var grenades = run.Runtime.FindObjectOfType<GrenadeBtn>()!;
        var player = GameManager.Instance!.Player!;

        // The measured stretch needs the fight to go on: what it costs is the question, not its outcome.
        (player.health, player.currentHealth) = (1_000_000, 1_000_000);
        var foes = Alive().ToList();
        foreach (var foe in foes)
        {
            foe.currentHealth = 1_000_000;
        }

        // Each gun's first time in hand and the first grenade's flight are one-off work; they come first.
        for (var i = 0; i < 2; i++)
        {
            run.Input.PressButton("NextGun");
            run.Host.Step(30);
        }

        grenades.ThrowGrenade();
        run.Host.Step(150);

        // A wave's arrival, a kill's drop, a grenade's blast or a first use can land in any one window; a
        // per-frame cost shows in all of them.
        var windows = new List<long>();
        var guns = new HashSet<string>();
        var (throws, shots) = (0, 0);
        var logLinesBefore = run.Log.Lines.Count;
        for (var w = 0; w < Windows; w++)
        {
            Assert.True(GameManager.Instance!.State == GameState.Playing && AliveEnemies() >= 2, $"window {w}: the fight is over ({run.Summary()})");

            // Full magazines, so that the bot fires through every window.
            foreach (var gun in GunManager.Instance!.listGunPicked)
            {
                gun.bullet = gun.maxBullet;
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < FramesPerWindow; f++)
            {
                if (f == 0)
                {
                    run.Input.PressButton("NextGun");
                }

                if (f == 10 && w % 2 == 0)
                {
                    var purse = GlobalValue.SavedCoins;
                    grenades.ThrowGrenade();
                    throws += purse - GlobalValue.SavedCoins == grenades.price ? 1 : 0;
                }

                var bullets = player.gunTypeID?.bullet ?? 0;
                run.Host.Step();
                shots += bullets > (player.gunTypeID?.bullet ?? 0) ? 1 : 0;
                guns.Add(player.gunTypeID?.gunID ?? "");
            }

            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        output.WriteLine($"bytes per window of {FramesPerWindow} frames: {string.Join(", ", windows)}");
        Assert.True(guns.Count >= 2 && shots >= Windows / 4 && throws == Windows / 2, $"guns {guns.Count}, shots {shots}, grenades {throws}");
        Assert.True(foes.Any(f => f.currentHealth < 1_000_000), "the bot hit them");

        // Switching, firing and throwing are play, not news: the log keeps quiet through all of it.
        Assert.Empty(run.Log.Lines.Skip(logLinesBefore));
        // Once 1,700 to 2,000 bytes a frame. What most windows still allocate comes with events (a blast,
        // a kill, an arrival), never with the frame itself; the least window is one with a throw, whose next
        // frame still takes 32 bytes somewhere.
        Assert.InRange(windows.Min(), 0, 32);
    }

    private static int AliveEnemies() => Alive().Count();

    private static IEnumerable<Enemy> Alive() =>
        (LevelEnemyManager.Instance?.listEnemySpawned ?? [])
            .Where(e => e is { IsDestroyed: false, ActiveInHierarchy: true })
            .Select(e => e.GetComponent<Enemy>())
            .OfType<Enemy>()
            .Where(e => e.currentHealth > 0);
}
