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
    public void A_fight_with_the_bot_firing_while_guns_switch_and_grenades_fly_allocates_nothing_per_frame()
    {
        var run = new CampaignTests.Run(5, bot: true);
        GlobalValue.SavedCoins = 5_000;
        run.Host.RunUntil(() => AliveEnemies() >= 2, maxFrames: 120 * 60);
        var grenades = run.Runtime.FindObjectOfType<GrenadeBtn>()!;
        var player = GameManager.Instance!.Player!;

        // The wallet's read-out makes a new text each time the coin count changes, which a bought grenade
        // does; that is the purchase's cost, not the throw's, so these grenades are given.
        grenades.price = 0;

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
                    var thrown = ThrownGrenades(run);
                    grenades.ThrowGrenade();
                    throws += ThrownGrenades(run) > thrown ? 1 : 0;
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
        // Once 1,700 to 2,000 bytes a frame. What other windows still allocate comes with events (an arrival,
        // a pooled effect's first use, a new enemy's first strike), never with the frame itself.
        Assert.Equal(0, windows.Min());
    }

    /// <summary>
    /// Levels that between them field every enemy kind and mission: spitters, exploders, summoners, brutes and
    /// burrowers; the fence, the follower and plain survival; barrels, pickups and the last level of each world.
    /// </summary>
    public static TheoryData<int, int> Fights => new()
    {
        { 9, 7 },   // fence; spitters, exploders, brutes, runners
        { 10, 11 }, // the first world's last: every kind of it, reward barrels
        { 12, 7 },  // survival; summoners, burrowers, spitters, riot shields
        { 14, 11 }, // the follower; crawlers, summoners, exploders
        { 20, 7 },  // the second world's last
        { 30, 11 }, // the last level: fence, howlers, brutes, summoners
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void Every_kind_of_fight_allocates_nothing_per_frame_with_rockets_zones_and_boosts_in_use(int level, int seed)
    {
        var run = new CampaignTests.Run(level, bot: true, seed);
        // As the shipped start scene has it: no frame-time read-out.
        GameMode.Instance!.showInfor = false;
        GlobalValue.SavedCoins = 50_000;
        (GlobalValue.ItemFreeze, GlobalValue.ItemPoison, GlobalValue.ItemDoubleArrow) = (50, 50, 50);

        // Every foe is made to last from its arrival, so that the fight goes on whatever the bot does.
        for (var i = 0; i < 120 * 60 && AliveEnemies() < 2; i++)
        {
            run.Host.Step();
            Toughen(run);
        }

        var player = GameManager.Instance!.Player!;
        (player.health, player.currentHealth) = (1_000_000, 1_000_000);
        Toughen(run);
        var foes = Alive().ToList();

        // Each action's first use (a pool filling, a gun's first time in hand) is one-off work: it comes first.
        string[] strikes = ["Grenade", "Rocket", "Lightning", "Poison", "Freeze"];
        foreach (var button in strikes.Prepend("NextGun"))
        {
            run.Input.PressButton(button);
            run.Host.Step(60);
        }

        run.Host.Step(120);
        var windows = new List<long>();
        var shots = 0;
        for (var w = 0; w < Windows; w++)
        {
            Assert.True(GameManager.Instance!.State == GameState.Playing && AliveEnemies() >= 2, $"level {level}, window {w}: the fight is over ({run.Summary()})");
            Toughen(run);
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

                if (f == 10)
                {
                    run.Input.PressButton(strikes[w % strikes.Length]);
                }

                var bullets = player.gunTypeID?.bullet ?? 0;
                run.Host.Step();
                shots += bullets > (player.gunTypeID?.bullet ?? 0) ? 1 : 0;
            }

            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        output.WriteLine($"level {level}, seed {seed}: bytes per window of {FramesPerWindow} frames: {string.Join(", ", windows)}");
        Assert.True(shots >= Windows / 4, $"shots {shots}");
        Assert.True(foes.Any(f => f.currentHealth < Tough), "the bot hit them");
        // Grenades and rockets are bought, and a changed coin count makes the wallet a new text; zone strikes
        // and boosts are free, so the windows that hold them show what the frames themselves cost.
        Assert.Equal(0, windows.Min());
    }

    private const int Tough = 1_000_000;

    private static void Toughen(CampaignTests.Run run)
    {
        foreach (var foe in Alive())
        {
            if (foe.currentHealth < Tough / 2)
            {
                foe.currentHealth = Tough;
            }
        }

        foreach (var fence in run.Runtime.FindObjectsOfType<TheFortrest>())
        {
            (fence.maxHealth, fence.currentHealth) = (Tough, Tough);
        }

        foreach (var follower in run.Runtime.FindObjectsOfType<BabeFollower>())
        {
            follower.currentHealth = Tough;
        }
    }

    // Grenades in flight, counted into a list made beforehand so that counting allocates nothing.
    private readonly List<Grenade> _inFlight = new(16);

    private int ThrownGrenades(CampaignTests.Run run)
    {
        run.Runtime.FindObjectsOfType(_inFlight);
        return _inFlight.Count;
    }

    private static int AliveEnemies() => Alive().Count();

    private static IEnumerable<Enemy> Alive() =>
        (LevelEnemyManager.Instance?.listEnemySpawned ?? [])
            .Where(e => e is { IsDestroyed: false, ActiveInHierarchy: true })
            .Select(e => e.GetComponent<Enemy>())
            .OfType<Enemy>()
            .Where(e => e.currentHealth > 0);
}
