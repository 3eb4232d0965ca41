/*
 * Checks the shipped enemy templates at three depths: their settings, their parts against the rig,
 * and their behaviour in a small running level. Load gives each test a fresh runtime with the
 * content in it and a log sink that collects messages. Level builds on Load, adding a pool,
 * managers, ground and a player, and returns once play has run for three seconds. Tests then place
 * enemies with Instantiate, advance time through the host, and read health, active state or the
 * log.
 */
using System.Numerics;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Physics;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped enemies: ten kinds that differ, drawn with their rigs, and each able to fight.</summary>
public sealed class EnemyContentTests
{
    /// <summary>
    /// Pairs the template's name under Enemies/ with its rig's name. The rig cannot be derived from
    /// the kind, as Walker uses the rig called zombie.
    /// </summary>
    public static readonly TheoryData<string, string> Kinds = new()
    {
        { "Walker", "zombie" },
        { "Runner", "runner" },
        { "Brute", "brute" },
        { "Burrower", "burrower" },
        { "Exploder", "exploder" },
        { "Spitter", "spitter" },
        { "Summoner", "summoner" },
        { "Riot", "riot" },
        { "Crawler", "crawler" },
        { "Howler", "howler" },
    };

    /// <summary>
    /// ZombieDeath is left out on purpose of this list's use: Level adds it on request, so a death
    /// effect can be tested with and without pooled copies.
    /// </summary>
    private static readonly string[] s_pooledEffects =
        ["HitSpark", "BloodPuddle", "CorpseDust", "FrozenShatter", "Gibs1", "Gibs2", "Gibs3", "AcidSplash"];

    /// <summary>
    /// The sink is attached before the content loads, so messages from loading are captured as
    /// well. A content error stops the test here with its text.
    /// </summary>
    private static (Runtime Runtime, CaptureLogSink Log) Load()
    {
        var runtime = new Runtime();
        var log = new CaptureLogSink();
        runtime.Log.AddSink(log);
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        return (runtime, log);
    }

    /// <summary>
    /// Throws with the kind's name when the resource or its component is missing, which reads
    /// better in a failed run than a null reference further on.
    /// </summary>
    private static SmartEnemyGrounded Template(Runtime runtime, string kind) =>
        runtime.Resources.Load<GameObject>("Enemies/" + kind)?.GetComponent<SmartEnemyGrounded>() ?? throw new Xunit.Sdk.XunitException($"no enemy template {kind}");

    [Fact]
    public void Ten_kinds_that_play_differently()
    {
        var (runtime, _) = Load();
        // Keyed by the template object's own name, which the lookups below must match; two
        // templates with one name would make ToDictionary throw.
        var kinds = Kinds.Select(k => Template(runtime, k.Data.Item1)).ToDictionary(e => e.GameObject.Name);

        // Compares health and speed as a pair: two kinds may share one of them, but not both.
        Assert.Equal(10, kinds.Values.Select(e => (e.health, e.walkSpeed)).Distinct().Count());
        Assert.All(kinds.Values, e => Assert.Equal("Enemy", runtime.Physics().LayerToName(e.GameObject.Layer)));

        var brute = kinds["Brute"];
        Assert.Equal(kinds.Values.Max(e => e.health), brute.health);
        Assert.True(brute.pushFactor < 0.5f);
        // Measured against the highest value among the kinds, so the numbers may be rebalanced as
        // long as no other kind passes the brute. Reading the maximum also requires an
        // EnemyMeleeAttack on every kind.
        Assert.Equal(kinds.Values.Max(e => e.GetComponent<EnemyMeleeAttack>()!.dealDamage), brute.GetComponent<EnemyMeleeAttack>()!.dealDamage);
        Assert.Equal(kinds.Values.Max(e => e.walkSpeed), kinds["Runner"].walkSpeed);
        Assert.Equal(STARTBEHAVIOR.BURROWUP, kinds["Burrower"].startBehavior);
        Assert.Equal((DIEBEHAVIOR.BLOWUP, 3), (kinds["Exploder"].dieBehavior, kinds["Exploder"].explosionFX.Length));
        Assert.Equal(ATTACKTYPE.THROW, kinds["Spitter"].attackType);
        Assert.NotNull(kinds["Spitter"].GetComponent<EnemyThrowAttack>()!._Grenade!.GetComponent<SimpleProjectile>());
        Assert.NotNull(kinds["Spitter"].GetComponent<EnemyThrowAttack>()!._Grenade!.GetComponent<Rigidbody2D>());
        Assert.NotNull(kinds["Summoner"].GetComponent<EnemyCallMinion>()!.minion!.GetComponent<SmartEnemyGrounded>());
        Assert.All(kinds.Values, e => Assert.True(e.hitFX is not null && e.bloodPuddleFX is not null && e.dieFX is not null && e.disableFX is not null));
        Assert.All(kinds.Values, e => Assert.True(e.soundHit.Length > 0 && e.healthBarOffset.Y > 1.5f));
        // An equality in both directions: a kind that blows up must have no death sound, and the
        // others must have at least one.
        Assert.All(kinds.Values, e => Assert.Equal(e.dieBehavior != DIEBEHAVIOR.BLOWUP, e.soundDie.Length > 0));
        Assert.All(kinds.Values, e => Assert.NotNull(e.GetComponent<SpawnObjectOnDie>()!.coinObj!.GetComponent<CoinItem>()));
        Assert.Equal(1f, kinds["Brute"].GetComponent<SpawnObjectOnDie>()!.chanceSpawnMoney);
        var minion = kinds["Summoner"].GetComponent<EnemyCallMinion>()!.minion!;
        // A called minion drops neither money nor items, so a summoner left alive is no source of
        // endless loot.
        Assert.Equal((0f, 0f), (minion.GetComponent<SpawnObjectOnDie>()!.chanceSpawnMoney, minion.GetComponent<SpawnItemHelper>()!.chanceSpawn));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_parts_of_each_kind_are_its_rig_at_rest(string kind, string rigName)
    {
        var (runtime, _) = Load();
        var rig = ArtLibrary.Load(ContentPaths.Find()!, new ContentErrors()).Rig(rigName)!;
        var enemy = Template(runtime, kind).GameObject;
        var pose = rig.CreatePose();

        for (var i = 0; i < rig.PartCount; i++)
        {
            // Builds the part's path from the leaf up to the root, where the parent index turns
            // negative: a part c under b under a becomes a/b/c. The enemy's object tree must
            // therefore nest exactly as the rig does.
            var path = rig.Parts[i].Name;
            for (var p = rig.ParentOf(i); p >= 0; p = rig.ParentOf(p))
            {
                path = rig.Parts[p].Name + "/" + path;
            }

            var part = enemy.Transform.Find(path);
            Assert.True(part is not null, $"{kind} has no part {path}");
            Assert.True(Vector2.Distance(pose.Position[i], new Vector2(part.LocalPosition.X, part.LocalPosition.Y)) < 1e-3f, $"{kind} {path} at {part.LocalPosition}");
            // The rig holds radians and the transform degrees. Adding 180, wrapping and taking 180
            // off brings the angle near zero with its sign: 350 becomes 530, wraps to 170 and ends
            // as -10, which can then match a rig angle of -10.
            Assert.Equal(pose.Angle[i] * 180f / MathF.PI, Angles.Wrap(part.LocalEulerAngles.Z + 180f) - 180f, 2);
        }
    }

    /// <summary>A level in miniature: the pool of enemy effects, ground, and a player three seconds into play.</summary>
    private static (Runtime Runtime, HeadlessHost Host, CaptureLogSink Log, PlayerController Player) Level(bool poolDeathEffect = false)
    {
        var (runtime, log) = Load();
        runtime.SimulatedInput();
        var host = new HeadlessHost(runtime);
        var pool = runtime.CreateObject("Pool");
        // Kept inactive until both preload lists are filled, so the helper does not start up with
        // empty ones. The player below is held back in the same way until its collider, limits and
        // health are set.
        pool.SetActive(false);
        var helper = pool.AddComponent<SpawnSystemHelper>();
        string[] effects = poolDeathEffect ? [.. s_pooledEffects, "ZombieDeath"] : s_pooledEffects;
        helper.objectsToPreload = [.. effects.Select(e => runtime.Resources.Load<GameObject>("Effects/" + e)!), runtime.Resources.Load<GameObject>("Pickups/Coin")!];
        // Runs parallel to objectsToPreload: eight copies of each effect, then four of the coin
        // that ends that list.
        helper.objectsToPreloadTimes = [.. effects.Select(_ => 8), 4];
        pool.SetActive(true);
        runtime.CreateObject("SoundManager").AddComponent<SoundManager>();
        var manager = runtime.CreateObject("GameManager").AddComponent<GameManager>();

        var ground = runtime.CreateObject("Ground");
        ground.Layer = runtime.Physics().NameToLayer("Ground");
        // A centre at y = -1 with a height of 2 puts the ground's surface at y = 0, reaching from
        // x = -40 to 40.
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(80f, 2f);

        var body = runtime.CreateObject("Player");
        body.Layer = runtime.Physics().NameToLayer("Player");
        body.SetActive(false);
        // Half the height as offset puts the bottom of the box at the object's origin, so a player
        // at y = 0 stands on the surface.
        var box = body.AddComponent<BoxCollider2D>();
        (box.Size, box.Offset) = (new Vector2(0.6f, 1.6f), new Vector2(0f, 0.8f));
        var player = body.AddComponent<PlayerController>();
        (player.limitAbovePos, player.limitBelowPos, player.health) = (10f, -10f, 100_000);
        body.SetActive(true);
        // The objects get one frame before StartGame, and the three seconds after it bring the
        // tests into running play.
        host.Step();
        manager.StartGame();
        host.RunGameSeconds(3);
        return (runtime, host, log, player);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_comes_at_the_player_hurts_it_and_is_gone_soon_after_it_is_killed(string kind, string rigName)
    {
        // The shared data also carries the rig's name, which this test has no need of.
        _ = rigName;
        var (runtime, host, log, player) = Level();
        // Five units to the right of the player and turned half round, so that it faces left
        // towards him.
        var copy = runtime.Instantiate(runtime.Resources.Load<GameObject>("Enemies/" + kind)!, new Vector3(5f, 0f, 0f), Angles.FromEuler(0f, 180f, 0f));
        var enemy = copy.GetComponent<SmartEnemyGrounded>()!;

        host.RunGameSeconds(12);

        Assert.True(player.currentHealth < player.health, $"{kind} never hurt the player");
        Assert.True(enemy.isPlayerDetected);
        if (kind == "Summoner")
        {
            Assert.NotEmpty(enemy.GetComponent<EnemyCallMinion>()!.listEnemy);
        }

        enemy.TakeDamage(1_000_000f, Vector2.Zero, Vector2.Zero, player.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        Assert.True(enemy.isDead);
        // Checked just for kinds whose drop is certain. No frame has passed since the blow, so the
        // coin must already lie where the enemy fell.
        if (enemy.GetComponent<SpawnObjectOnDie>()!.chanceSpawnMoney >= 1f)
        {
            Assert.Contains(runtime.FindObjectsOfType<CoinItem>(), c => Vector3.Distance(c.Transform.Position, copy.Transform.Position) < 0.01f);
        }

        host.RunGameSeconds(4);

        Assert.False(copy.ActiveSelf);
        Assert.Empty(log.Errors);
        // Other warnings are tolerated; one that mentions a part or a parameter fails the test.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("part", StringComparison.OrdinalIgnoreCase) || w.Contains("parameter", StringComparison.OrdinalIgnoreCase));
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kill_s_death_effect_comes_from_the_pool_when_the_scene_keeps_one_and_otherwise_removes_itself(bool pooled)
    {
        var (runtime, host, log, player) = Level(pooled);
        var template = runtime.Resources.Load<GameObject>("Enemies/Walker")!;
        // Inactive copies count too, so idle ones in the pool are included. The loaded template is
        // not among them, as the count without a pool is 0.
        int Effects() => runtime.FindObjectsOfType<Hollowtide.Game.Helpers.AutoDestroy>(includeInactive: true).Count(a => a.GameObject.Name.StartsWith("ZombieDeath", StringComparison.Ordinal));
        var before = Effects();

        // Each effect must be gone before the next kill, which is why exactly one may show every
        // time.
        for (var kill = 0; kill < 3; kill++)
        {
            var walker = runtime.Instantiate(template, new Vector3(6f + kill, 0f, 0f), Angles.FromEuler(0f, 180f, 0f)).GetComponent<SmartEnemyGrounded>()!;
            host.Step();
            walker.TakeDamage(1_000_000f, Vector2.Zero, Vector2.Zero, player.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
            host.Step();
            var shown = runtime.FindObjectsOfType<Hollowtide.Game.Helpers.AutoDestroy>().Where(a => a.GameObject.Name.StartsWith("ZombieDeath", StringComparison.Ordinal)).ToList();
            Assert.True(shown.Count == 1, $"kill {kill}: {shown.Count} death effects showing");
            Assert.True(Vector2.Distance(new Vector2(shown[0].Transform.Position.X, shown[0].Transform.Position.Y), new Vector2(walker.Transform.Position.X, walker.Transform.Position.Y)) < 0.01f);

            // Gone from sight after its time: back in the pool, or removed.
            host.RunGameSeconds(1.5);
            Assert.DoesNotContain(runtime.FindObjectsOfType<Hollowtide.Game.Helpers.AutoDestroy>(), a => a.GameObject.Name.StartsWith("ZombieDeath", StringComparison.Ordinal));
        }

        // The pool's copies are all there is; without a pool each copy went with its effect.
        Assert.Equal(before, Effects());
        // Eight is the number Level preloads. Three kills leave it at eight when copies are
        // reused, and back at 0 when each unpooled copy destroys itself.
        Assert.Equal(pooled ? 8 : 0, before);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Side and source both matter: 100 damage from x = -3 costs 25 health, while a barrel at x =
    /// -1, also in front, costs the full 100.
    /// </summary>
    public static readonly TheoryData<string, float, bool, int> RiotHits = new()
    {
        // instigator, its x (the riot zombie stands at 0 facing left), a blast?, damage taken of 100
        { "a shot from the front", -3f, false, 25 },
        { "a shot from behind", 3f, false, 100 },
        { "a barrel blast in front", -1f, true, 100 },
    };

    [Theory]
    [MemberData(nameof(RiotHits))]
    public void The_riot_shield_turns_what_comes_from_the_front_but_not_a_blast_or_a_hit_from_behind(string what, float fromX, bool blast, int taken)
    {
        var (runtime, _, _, _) = Level();
        // No frame runs between placing the enemy and hitting it, so it is still at 0 and facing
        // left when the damage is judged.
        var riot = runtime.Instantiate(runtime.Resources.Load<GameObject>("Enemies/Riot")!, new Vector3(0f, -2f, 0f), Angles.FromEuler(0f, 180f, 0f)).GetComponent<SmartEnemyGrounded>()!;
        // The instigator's type marks a blast: the Barrel component itself is passed for one, a
        // plain game object for a shot. The statement after this takes the game object from either
        // and sets its position.
        var source = blast
            ? runtime.Instantiate(runtime.Resources.Load<GameObject>("Props/BarrelExplosive")!, new Vector3(fromX, -2f, 0f), Quaternion.Identity).GetComponent<Barrel>()! as object
            : runtime.CreateObject("Shooter");
        ((source as Component)?.GameObject ?? (GameObject)source).Transform.Position = new Vector3(fromX, -2f, 0f);
        // Taken as a difference, so the result does not depend on how much health the template
        // has.
        var before = riot.currentHealth;

        riot.TakeDamage(100f, Vector2.Zero, Vector2.Zero, source, BODYPART.NONE, null, WEAPON_EFFECT.NONE);

        Assert.True(taken == before - riot.currentHealth, $"{what}: took {before - riot.currentHealth}");
    }

    public static readonly TheoryData<string, float, bool> ShotsAtLying = new()
    {
        // kind, how far below the enemy's line the soldier stands, whether a level shot from his muzzle meets it
        { "Walker", 0f, true },
        { "Crawler", 0f, false },
        { "Crawler", 1f, true },
    };

    [Theory]
    [MemberData(nameof(ShotsAtLying))]
    public void A_shot_from_the_soldiers_muzzle_passes_over_a_crawler_on_his_line_and_meets_it_from_below(string kind, float below, bool meets)
    {
        var (runtime, host, _, _) = Level();
        var soldier = runtime.Resources.Load<GameObject>("Player")!.Transform;
        // Measured on the shipped soldier as the muzzle's height above his origin, so a change to
        // his rig moves the shot tested here.
        var muzzleHeight = soldier.Find("torso/frontUpperArm/frontForearm/gun/Muzzle")!.Position.Y - soldier.Position.Y;
        var enemy = runtime.Instantiate(runtime.Resources.Load<GameObject>("Enemies/" + kind)!, new Vector3(4f, -2f, 0f), Angles.FromEuler(0f, 180f, 0f));
        host.Step();

        // The enemy stands at y = -2, so a below of 1 starts the ray at -3 plus the muzzle height.
        // The mask admits just the Enemy layer; without it the ground, which fills -2 to 0, could
        // be hit first.
        var hit = runtime.Physics().Raycast(new Vector2(0f, -2f - below + muzzleHeight), Vector2.UnitX, 10f, LayerMask.Of(runtime.Physics().NameToLayer("Enemy")));

        // A ray that meets nothing has a null collider, which compares unequal to the enemy and so
        // counts as a miss.
        Assert.Equal(meets, hit.Collider?.GameObject == enemy);
    }

    [Fact]
    public void A_howler_hurries_the_dead_near_it_while_it_lives_and_not_those_far_off()
    {
        var (runtime, host, _, player) = Level();
        // The near walker stands 1.5 units from the howler and the far one 20, so the rally's
        // reach must lie between the two.
        GameObject Place(string kind, float x) => runtime.Instantiate(runtime.Resources.Load<GameObject>("Enemies/" + kind)!, new Vector3(x, -2f, 0f), Angles.FromEuler(0f, 180f, 0f));
        var howler = Place("Howler", 20f).GetComponent<SmartEnemyGrounded>()!;
        var near = Place("Walker", 21.5f).GetComponent<SmartEnemyGrounded>()!;
        var far = Place("Walker", 40f).GetComponent<SmartEnemyGrounded>()!;

        host.RunGameSeconds(0.6);
        // The howler's own multiplier stays at 1: it hurries others, not itself.
        Assert.Equal((howler.GetComponent<HordeLeader>()!.speedUp, 1f, 1f), (near.RallyMultiplier, far.RallyMultiplier, howler.RallyMultiplier));

        howler.TakeDamage(1_000_000f, Vector2.Zero, Vector2.Zero, player.GameObject, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        host.RunGameSeconds(0.6);
        // The speed-up is not permanent: within 0.6 seconds of the howler's death the walker is
        // back at 1.
        Assert.Equal(1f, near.RallyMultiplier);
    }
}
