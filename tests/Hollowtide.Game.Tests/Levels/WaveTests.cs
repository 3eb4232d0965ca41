/*
 * Exercises enemy waves: where enemies appear, when they show, which bonuses they carry, and what
 * a wave does to the camera, the sounds and the hand. Open builds a level with a manager, a
 * camera, two height markers and a LevelEnemyManager; most tests then pass a wave to BeginWave and
 * advance simulated time with Seconds. Enemies that have shown are counted by name in
 * listEnemySpawned, while WaveProbe also finds copies that are still inactive. The bonus tests
 * need no level and call the static ApplyBonuses on a template.
 */
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Tests.Enemies;

namespace Hollowtide.Game.Tests.Levels;

/// <summary>Marks the copies a wave made.</summary>
public sealed class WaveProbe : Component
{
}

public sealed class WaveTests
{
    // 3.8 × 1280 / 720: the level camera's half width on the reference screen.
    private const float HalfWidth = 6.7555556f;
    /// <summary>
    /// Away from zero, so a spawn position measured from the world's origin instead of the view
    /// would miss the expected edges, about 3.244 and 16.756.
    /// </summary>
    private const float CameraX = 10f;
    private const float Frame = 1f / 50f;

    private sealed record Level(GameFixture Game, GameManager Manager, LevelEnemyManager Waves, CameraFollow Follow)
    {
        /// <summary>
        /// Rounds because a float quotient can fall just under a whole number, and a plain cast
        /// would then lose a frame. For example, 0.54 seconds is 27 frames of 0.02.
        /// </summary>
        public void Seconds(float seconds) => Game.Step((int)MathF.Round(seconds / Frame));

        /// <summary>
        /// Counts copies that have shown, not those merely made: a copy joins the list when it
        /// becomes active. It stays counted if it is switched off later. The name is matched by
        /// prefix.
        /// </summary>
        public int Shown(string name) => Waves.listEnemySpawned.Count(e => e.Name.StartsWith(name, StringComparison.Ordinal));
    }

    /// <summary>A level with a 3.8-high camera at x 10 and spawn markers at heights 1 and -2, playing or not.</summary>
    private static Level Open(bool playing = true)
    {
        var game = new GameFixture(Frame);
        var manager = game.Spawn<GameManager>("GameManager");
        var cameraObj = game.Runtime.CreateObject("Main Camera");
        cameraObj.Tag = Camera.MainTag;
        // The object stays inactive while its components are added and its limits set, so the
        // camera follower is first activated with those limits in place.
        cameraObj.SetActive(false);
        cameraObj.AddComponent<Camera>().orthographicSize = 3.8f;
        var follow = cameraObj.AddComponent<CameraFollow>();
        (follow.limitLeft, follow.limitRight) = (-5f, 50f);
        cameraObj.SetActive(true);
        cameraObj.Transform.Position = new Vector3(CameraX, 0f, CameraFollow.Depth);
        var a = game.Runtime.CreateObject("A").Transform;
        a.Position = new Vector3(0f, 1f, 0f);
        var b = game.Runtime.CreateObject("B").Transform;
        b.Position = new Vector3(0f, -2f, 0f);
        var waves = game.Spawn<LevelEnemyManager>("Waves", w => (w.spawnPositionA, w.spawnPositionB) = (a, b));
        game.Step();
        // Set after the first frame, so the level's objects have been stepped once before play
        // begins. With playing false the state is Menu, in which a wave holds back.
        manager.State = playing ? GameState.Playing : GameState.Menu;
        return new Level(game, manager, waves, follow);
    }

    /// <summary>Stands still until the "showup" trigger, then plays the rise out of the ground.</summary>
    private static readonly Hollowtide.Engine.Animation.AnimatorController s_riseController = new(
        "riser",
        [new("showup", Hollowtide.Engine.Animation.AnimatorParameterType.Trigger)],
        [new("Idle", new Hollowtide.Engine.Animation.AnimationClip("Idle", 1f, loop: true)), new("Rise", new Hollowtide.Engine.Animation.AnimationClip("Rise", 1f, loop: false))],
        [new(1, [new Hollowtide.Engine.Animation.AnimatorCondition(0, Hollowtide.Engine.Animation.ConditionMode.Trigger)])]);

    /// <summary>
    /// Equal rate bounds fix the gap between enemies at half a second, which lets the tests predict
    /// the frame on which each one appears.
    /// </summary>
    private static EnemySpawn Entry(string name, int count, SpawnPos at = SpawnPos.Right, float wait = 0f) => new()
    {
        spawnPos = at, wait = wait, numberEnemy = count, rateMin = 0.5f, rateMax = 0.5f, enemy = [GameFixture.Template<WaveProbe>(name)],
    };

    /// <summary>
    /// The three attacks have different base damages, so a bonus written to the wrong component
    /// shows up in the comparison.
    /// </summary>
    private static GameObject EnemyTemplate(int health = 100, float walkSpeed = 2f)
    {
        var obj = new GameObject("Walker");
        obj.AddComponent(new Enemy { health = health, walkSpeed = walkSpeed });
        obj.AddComponent(new EnemyMeleeAttack { dealDamage = 20f });
        obj.AddComponent(new EnemyRangeAttack { damage = 30f });
        obj.AddComponent(new EnemyThrowAttack { damage = 40f });
        return obj;
    }

    [Fact]
    public void The_level_start_sounds_for_its_first_wave_and_every_later_wave_is_announced()
    {
        var level = Open();
        var audio = AudioSystem.Install(level.Game.Runtime).Recording!;
        level.Game.Spawn<SoundManager>("Sounds", m => (m.soundLevelStart, m.soundWaveStart) = (new AudioClip("level_start", new float[441]), new AudioClip("wave_start", new float[441])));
        level.Game.Step();

        level.Manager.StartGame();
        level.Waves.BeginWave(new EnemyWave());
        level.Seconds(1);
        level.Waves.BeginWave(new EnemyWave());
        level.Waves.BeginWave(new EnemyWave());

        // Three waves begin but only two wave sounds are expected, because the first wave is
        // covered by the level start sound. Order matters in this comparison as well as count.
        Assert.Equal(["level_start", "wave_start", "wave_start"], audio.Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip));
    }

    /// <summary>
    /// Half of 15 is 7.5, which is cut to 7 and gives 22; rounding up would give 23. Zero and
    /// negative bonuses leave health as it was.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100, 150)]
    [InlineData(0.5f, 15, 22)]
    [InlineData(0f, 100, 100)]
    [InlineData(-1f, 100, 100)]
    public void HealthBonusAddsTheTruncatedPart(float bonus, int health, int expected)
    {
        var copy = EnemyTemplate(health);
        LevelEnemyManager.ApplyBonuses(copy, new EnemySpawn { customHealth = bonus }, new RandomSource(1));
        Assert.Equal(expected, copy.GetComponent<Enemy>()!.health);
    }

    [Fact]
    public void SpeedBonusIsWholeOrARandomPartOfIt()
    {
        var copy = EnemyTemplate(walkSpeed: 2f);
        LevelEnemyManager.ApplyBonuses(copy, new EnemySpawn { customSpeed = 0.5f, randomSpeed = false }, new RandomSource(1));
        Assert.Equal(3f, copy.GetComponent<Enemy>()!.walkSpeed, 5);

        // One seeded source serves all twenty draws, so they follow a repeatable sequence. Each
        // result must lie between the base speed 2 and the full bonus speed, 2 × 1.5 = 3.
        var random = new RandomSource(7);
        for (var i = 0; i < 20; i++)
        {
            var drawn = EnemyTemplate(walkSpeed: 2f);
            LevelEnemyManager.ApplyBonuses(drawn, new EnemySpawn { customSpeed = 0.5f }, random);
            Assert.InRange(drawn.GetComponent<Enemy>()!.walkSpeed, 2f, 3f);
        }
    }

    /// <summary>
    /// A positive bonus multiplies damage by one plus itself, so 1 turns 20, 30 and 40 into 40, 60
    /// and 80. A negative bonus does not weaken the attack: its factor stays 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, 1f)]
    public void AttackBonusScalesEveryAttackPresent(float bonus, float factor)
    {
        var copy = EnemyTemplate();
        LevelEnemyManager.ApplyBonuses(copy, new EnemySpawn { customAttackDmg = bonus }, new RandomSource(1));
        Assert.Equal(
            (20f * factor, 30f * factor, 40f * factor),
            (copy.GetComponent<EnemyMeleeAttack>()!.dealDamage, copy.GetComponent<EnemyRangeAttack>()!.damage, copy.GetComponent<EnemyThrowAttack>()!.damage));
    }

    [Fact]
    public void ABonusOnAnObjectWithoutAnEnemyChangesNothingAndDoesNotFail()
    {
        var plain = new GameObject("Crate");
        LevelEnemyManager.ApplyBonuses(plain, new EnemySpawn { customHealth = 1f, customSpeed = 1f, customAttackDmg = 1f }, new RandomSource(1));
        Assert.Null(plain.GetComponent<Enemy>());
    }

    [Fact]
    public void SpawnPositionsComeFromTheViewAndTheMarkerHeights()
    {
        var level = Open();
        var waves = level.Waves;
        Assert.Equal(CameraX + HalfWidth, waves.GetSpawnPosition(SpawnPos.Right).X, 3);
        Assert.Equal(CameraX - HalfWidth, waves.GetSpawnPosition(SpawnPos.Left).X, 3);

        // The set must end up holding exactly the two view edges, so both sides have to turn up in
        // forty draws and nothing in between may. Rounding to two decimals keeps float noise from
        // adding a third entry.
        var sides = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            var middle = waves.GetSpawnPosition(SpawnPos.Middle);
            // Middle spawns keep to the inner 80 percent of the view: 0.8 × 6.756 is about 5.404,
            // so X runs from about 4.6 to 15.4.
            Assert.InRange(middle.X, CameraX - (0.8f * HalfWidth) - 0.001f, CameraX + (0.8f * HalfWidth) + 0.001f);
            Assert.InRange(middle.Y, -2f, 1f);
            sides.Add(MathF.Round(waves.GetSpawnPosition(SpawnPos.LeftAndRight).X, 2));
        }

        Assert.Equal([MathF.Round(CameraX - HalfWidth, 2), MathF.Round(CameraX + HalfWidth, 2)], sides.Order());
    }

    [Fact]
    public void AnEmptyWaveWaitsForPlayThenFreesTheCameraHalfASecondAfterTheLevelIsClear()
    {
        var level = Open(playing: false);
        level.Follow.TempLimitCamera(2f, 14f);
        level.Waves.BeginWave(new EnemyWave { wait = 1f });

        // Three seconds outlast the wave's one-second wait, yet the camera stays limited because
        // the level is not being played.
        level.Seconds(3f);
        Assert.Equal(2f, level.Follow.Min.X);

        level.Manager.State = GameState.Playing;
        // Checks at 0.4 and 0.7 seconds bracket the half-second delay. The wave's own wait is not
        // served again once play starts, or the camera would still be held at 0.7.
        level.Seconds(0.4f);
        Assert.Equal(2f, level.Follow.Min.X);
        level.Seconds(0.3f);
        Assert.Equal((-5f, 50f), (level.Follow.Min.X, level.Follow.Max.X));
    }

    /// <summary>
    /// The entry with no enemies still spends its 0.3 wait, and the next adds 0.2, so the first
    /// walker is made at 0.5 and shows at 0.6. The checks at 0.54 and 0.64 fall on either side of
    /// that. The second is made at 1.1 and shows at 1.2, bracketed by the checks at 1.14 and 1.24.
    /// </summary>
    [Fact]
    public void SideEnemiesShowAfterATenthAndTheWaveEndsOnlyWhenTheyAreGone()
    {
        var level = Open();
        var hand = level.Game.Runtime.CreateObject("Hand");
        hand.SetActive(false);
        level.Game.Spawn<Hollowtide.Game.Menus.MenuManager>("Menu", m => m.handDirection = hand);
        level.Game.Step();
        level.Follow.TempLimitCamera(2f, 14f);
        level.Waves.BeginWave(new EnemyWave { wait = 0f, enemySpawns = [Entry("Empty", 0, wait: 0.3f), Entry("Walker", 2, wait: 0.2f)] });

        level.Seconds(0.54f);
        var first = level.Game.Runtime.FindObjectsOfType<WaveProbe>(includeInactive: true).Single().GameObject;
        Assert.False(first.ActiveSelf);
        Assert.Equal(0, level.Shown("Walker"));
        level.Seconds(0.1f);
        Assert.True(first.ActiveSelf);
        Assert.Equal(CameraX + HalfWidth, first.Transform.Position.X, 3);

        // The next one is made half a second after the first showed, and shows a tenth later.
        level.Seconds(0.5f);
        Assert.Equal(1, level.Shown("Walker"));
        level.Seconds(0.1f);
        Assert.Equal(2, level.Shown("Walker"));

        // Both walkers have been released but are still active, so the wave is not over and the
        // camera limit must hold.
        level.Seconds(3f);
        Assert.Equal(2f, level.Follow.Min.X);
        // Switching an enemy off is enough for the manager to count it as gone. The hand is still
        // hidden right afterwards, because the release follows half a second later.
        foreach (var enemy in level.Waves.listEnemySpawned)
        {
            enemy.SetActive(false);
        }

        Assert.False(hand.ActiveSelf);
        level.Seconds(0.7f);
        Assert.Equal(-5f, level.Follow.Min.X);
        Assert.False(level.Waves.isEnemyAlive());

        // The way on is open again, and the hand says so.
        Assert.True(hand.ActiveSelf);
    }

    [Fact]
    public void ARisingEnemyShowsOneSecondAfterItsDustInTheMiddleOfTheView()
    {
        var level = Open();
        var dust = GameFixture.Template<Flash>("Dust");
        level.Game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([dust], [2]));
        level.Game.Step();
        // Filling the pool may itself enable the dust, so the count is taken beforehand and only
        // the one extra enable is checked.
        var preloaded = level.Game.Runtime.FindObjectsOfType<Flash>(includeInactive: true).Sum(f => f.enables);
        level.Waves.dunGround = dust;
        var riser = EnemyTemplate();
        riser.AddComponent(new WaveProbe());
        riser.AddComponent(new Hollowtide.Engine.Animation.Animator { controller = s_riseController });
        level.Waves.BeginWave(new EnemyWave { wait = 0f, enemySpawns = [new EnemySpawn { spawnPos = SpawnPos.Middle, wait = 0f, numberEnemy = 1, enemy = [riser] }] });

        level.Seconds(0.1f);
        var flashes = level.Game.Runtime.FindObjectsOfType<Flash>(includeInactive: true);
        Assert.Equal(preloaded + 1, flashes.Sum(f => f.enables));
        var copy = level.Game.Runtime.FindObjectsOfType<WaveProbe>(includeInactive: true).Single().GameObject;
        Assert.False(copy.ActiveSelf);
        Assert.InRange(copy.Transform.Position.X, CameraX - (0.8f * HalfWidth) - 0.001f, CameraX + (0.8f * HalfWidth) + 0.001f);

        // Brings the clock to 0.96, just short of the one-second rise delay; the next step reaches
        // 1.06, just past it.
        level.Seconds(0.86f);
        Assert.False(copy.ActiveSelf);
        level.Seconds(0.1f);
        Assert.True(copy.ActiveSelf);
        Assert.Single(level.Waves.listEnemySpawned);

        // It comes up out of the ground rather than standing there at once.
        level.Game.Step();
        // The controller leaves Idle only on its "showup" trigger, so being in Rise proves that
        // the trigger was set when the copy became active.
        Assert.Equal("Rise", copy.GetComponent<Hollowtide.Engine.Animation.Animator>()!.CurrentState.Name);
    }

    /// <summary>
    /// Covers the path from BeginWave to ApplyBonuses, which the direct bonus tests do not. With
    /// the random part off the speed is exact: 2 doubled is 4, while health becomes 100 + 50 and
    /// each damage doubles.
    /// </summary>
    [Fact]
    public void The_enemies_a_wave_releases_carry_its_health_speed_and_damage_bonuses()
    {
        var level = Open();
        var walker = EnemyTemplate(health: 100, walkSpeed: 2f);
        walker.AddComponent(new WaveProbe());
        var entry = new EnemySpawn
        {
            spawnPos = SpawnPos.Right, wait = 0f, numberEnemy = 1, rateMin = 0.5f, rateMax = 0.5f, enemy = [walker],
            customHealth = 0.5f, customSpeed = 1f, randomSpeed = false, customAttackDmg = 1f,
        };
        level.Waves.BeginWave(new EnemyWave { wait = 0f, enemySpawns = [entry] });

        level.Seconds(1.2f);
        var copy = level.Game.Runtime.FindObjectsOfType<WaveProbe>(includeInactive: true).Single().GameObject;
        Assert.Equal(
            (150, 4f, 40f, 60f, 80f),
            (copy.GetComponent<Enemy>()!.health, copy.GetComponent<Enemy>()!.walkSpeed, copy.GetComponent<EnemyMeleeAttack>()!.dealDamage,
             copy.GetComponent<EnemyRangeAttack>()!.damage, copy.GetComponent<EnemyThrowAttack>()!.damage));
    }

    [Fact]
    public void AnOverlappingWaveDoesNotChangeWhatTheEarlierOneReleases()
    {
        var level = Open();
        level.Waves.BeginWave(new EnemyWave { wait = 0f, enemySpawns = [Entry("First", 3), Entry("First", 2)] });
        level.Seconds(0.3f);
        // The second wave begins while the first is between enemies. Progress shared between the
        // two would lose or swap some of the 3 + 2 copies expected from the first.
        level.Waves.BeginWave(new EnemyWave { wait = 0f, enemySpawns = [Entry("Second", 1)] });

        level.Seconds(6f);
        Assert.Equal((5, 1), (level.Shown("First"), level.Shown("Second")));
    }

    [Fact]
    public void SuccessStopsEveryRunningWaveButGameOverDoesNot()
    {
        var level = Open();
        level.Game.Spawn<WaveTrigger>("Trigger", t => t.enemyWave = new EnemyWave { wait = 0f, enemySpawns = [Entry("Late", 5)] });
        level.Manager.StartGame();
        level.Waves.BeginWave(new EnemyWave { wait = 0f, enemySpawns = [Entry("Walker", 10)] });
        level.Seconds(1.1f);
        level.Manager.GameOver();
        level.Seconds(1f);
        var beforeSuccess = level.Shown("Walker");
        // Walkers show at about 0.1, 0.7, 1.3 and 1.9 seconds, so only two are out when the game
        // ends at 1.1. A third proves that the wave went on.
        Assert.True(beforeSuccess >= 3, $"game over stopped the wave at {beforeSuccess}");

        level.Manager.Victory();
        // Three seconds would be time for several more of the ten walkers, so an unchanged count
        // means the wave has stopped.
        level.Seconds(3f);
        Assert.Equal(beforeSuccess, level.Shown("Walker"));
    }

    /// <summary>
    /// The wave is asked for twice, by starting the game with beginOnStart set and by calling
    /// SpawnEnemy, yet two walkers appear and not four. The camera range of 12 to 24 reaches eight
    /// left and four right of the trigger at 20.
    /// </summary>
    [Fact]
    public void ATriggerStartsItsWaveOnceAndHoldsTheCameraAroundItself()
    {
        var level = Open(playing: false);
        var trigger = level.Game.Spawn<WaveTrigger>("Trigger", t =>
        {
            t.beginOnStart = true;
            t.useLimitOption = true;
            t.Transform.Position = new Vector3(20f, 0f, 0f);
            t.enemyWave = new EnemyWave { wait = 0f, enemySpawns = [Entry("Walker", 2)] };
        });

        level.Manager.StartGame();
        trigger.SpawnEnemy();
        Assert.Equal((12f, 24f), (level.Follow.Min.X, level.Follow.Max.X));
        level.Seconds(3f);
        Assert.Equal(2, level.Shown("Walker"));
        Assert.True(trigger.IsDestroyed);
    }
}
