using System.Numerics;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped grenade, rocket strike, barrels and zones in a level of their own.</summary>
public sealed class WeaponsContentTests
{
    private sealed class Level
    {
        public Level(params string[] pooled)
        {
            Runtime = new Runtime();
            Runtime.Log.AddSink(LogLines);
            var content = GameContent.Load(Runtime, ContentPaths.Find()!);
            Assert.True(content.Errors.Count == 0, content.Errors.ToString());
            GameRun.Enter(Runtime);
            Input = Runtime.SimulatedInput();
            Host = new HeadlessHost(Runtime);
            Manager = Runtime.CreateObject("GameManager").AddComponent<GameManager>();
            Runtime.Instantiate(Template("GunManager"));
            var poolObject = Runtime.CreateObject("Pool");
            poolObject.SetActive(false);
            var pool = poolObject.AddComponent<SpawnSystemHelper>();
            pool.objectsToPreload = [.. pooled.Select(Template)];
            pool.objectsToPreloadTimes = [.. pooled.Select(_ => 6)];
            poolObject.SetActive(true);
            Host.Step();
        }

        public Runtime Runtime { get; }

        public CaptureLogSink LogLines { get; } = new();

        public SimulatedInput Input { get; }

        public HeadlessHost Host { get; }

        public GameManager Manager { get; }

        public GameObject Template(string name) => Runtime.Resources.Load<GameObject>(name) ?? throw new InvalidOperationException("no template " + name);

        public GameObject Place(string name, float x, float y) => Runtime.Instantiate(Template(name), new Vector3(x, y, 0f), Quaternion.Identity);

        public Enemy Enemy(float x, float y)
        {
            var obj = Runtime.CreateObject("Zombie");
            obj.SetActive(false);
            obj.Layer = Runtime.Physics().NameToLayer("Enemy");
            obj.Transform.Position = new Vector3(x, y, 0f);
            obj.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            var box = obj.AddComponent<BoxCollider2D>();
            (box.Size, box.Offset) = (new Vector2(0.6f, 1.7f), new Vector2(0f, 0.85f));
            var enemy = obj.AddComponent<Enemy>();
            enemy.health = 1000;
            obj.SetActive(true);
            return enemy;
        }

        /// <summary>Errors, and warnings other than the health bar's template, which arrives with the enemies' own content.</summary>
        public IEnumerable<string> Complaints =>
            LogLines.Errors.Concat(LogLines.Warnings.Where(w => !w.Contains("\"HealthBar\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_player_throws_the_shipped_grenade_in_an_arc_that_blasts_what_stands_ahead()
    {
        var level = new Level("Weapons/Grenade", "Weapons/Blast");
        var player = level.Place("Player", -4f, -2f).GetComponent<PlayerController>()!;
        var enemy = level.Enemy(4.5f, -2f);
        level.Manager.StartGame();
        level.Host.Step();

        player.ThrowGrenade();
        var grenade = level.Runtime.FindObjectsOfType<Grenade>().Single();
        var body = grenade.GetComponent<Rigidbody2D>()!;
        var start = grenade.Transform.Position;
        var top = start.Y;
        var seconds = 0.0;
        var spin = 0f;
        while (grenade.GameObject.ActiveSelf && seconds < 5)
        {
            level.Host.Step();
            seconds += 1.0 / 60;
            top = MathF.Max(top, grenade.Transform.Position.Y);
            spin = MathF.Max(spin, MathF.Abs(body.AngularVelocity));
        }

        var end = grenade.Transform.Position;
        Console.WriteLine($"grenade: {seconds:0.00} s, {end.X - start.X:0.0} units ahead, {top - start.Y:0.0} up, spin {spin:0} degrees a second");
        Assert.InRange(seconds, 1.2, 2.0);
        Assert.InRange(end.X - start.X, 7f, 11f);
        Assert.InRange(top - start.Y, 1.5f, 3.5f);
        Assert.InRange(spin, 300f, 1500f);
        Assert.InRange(end.Y, start.Y - 1.3f, start.Y - 1f);
        Assert.Equal(900, enemy.currentHealth);
        Assert.Contains(level.Runtime.FindObjectsOfType<Hollowtide.Game.Helpers.AutoDestroy>(), a => a.GameObject.Name.StartsWith("Blast", StringComparison.Ordinal));
        Assert.True(!level.Complaints.Any(), string.Join("\n", level.Complaints));
    }

    [Fact]
    public void A_shipped_rocket_strike_lands_in_its_area_on_the_ground_and_its_blast_clears_itself()
    {
        var level = new Level();
        var strike = level.Place("Weapons/RocketStrike", 0f, -2.2f).GetComponent<RocketManager>()!;
        var far = level.Enemy(60f, -2f);
        level.Host.Step();

        strike.FireRocket();
        level.Host.Step();
        var rocket = level.Runtime.FindObjectsOfType<RocketController>().Single();
        var landing = rocket.Transform.Position;
        Assert.InRange(landing.X, -7f, 7f);
        Assert.InRange(landing.Y, -3.3f, -1.1f);
        Assert.True(rocket.body!.Position.Y > landing.Y + 10f);

        level.Host.RunGameSeconds(1.3);
        Assert.False(rocket.IsDestroyed);
        level.Host.RunGameSeconds(0.2);
        Assert.True(rocket.IsDestroyed);
        Assert.Equal(850, far.currentHealth);
        level.Host.RunGameSeconds(1);
        Assert.Empty(level.Runtime.FindObjectsOfType<Hollowtide.Game.Helpers.AutoDestroy>());
        Assert.True(!level.Complaints.Any(), string.Join("\n", level.Complaints));
    }

    [Fact]
    public void Shipped_barrels_chain_their_blasts_and_a_rewarding_one_scatters_pickups()
    {
        var level = new Level();
        var first = level.Place("Props/BarrelExplosive", 0f, -2f).GetComponent<Barrel>()!;
        var second = level.Place("Props/BarrelExplosive", 2.5f, -2f).GetComponent<Barrel>()!;
        var reward = level.Place("Props/BarrelReward", 5f, -2f).GetComponent<Barrel>()!;
        var zombie = level.Enemy(1.2f, -2f);
        level.Host.Step();

        // Three pistol shots burst the first; its blast bursts the second, whose blast cracks the reward barrel.
        for (var i = 0; i < 3; i++)
        {
            first.TakeDamage(10f, Vector2.Zero, Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        }

        level.Host.Step();
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.Equal(1000 - 120, zombie.currentHealth);
        Assert.False(reward.GameObject.ActiveSelf);
        var pickups = level.Runtime.FindObjectsOfType<ICanCollect>();
        Assert.Equal(3, pickups.Length);
        Assert.True(!level.Complaints.Any(), string.Join("\n", level.Complaints));
    }

    [Fact]
    public void The_shipped_zone_set_shows_the_armed_look_and_the_zone_buttons_arm_their_effects()
    {
        var level = new Level("Zones/Bolt", "Zones/FrostBurst", "Zones/PoisonCloud");
        var set = level.Place("Zones/ZoneSet", 0f, 0f).GetComponent<AffectZoneManager>()!;
        var canvas = level.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var frost = level.Runtime.Instantiate(level.Template("UI/FrostButton"), canvas.Transform).GetComponent<AffectZoneButton>()!;
        var lightning = level.Runtime.Instantiate(level.Template("UI/LightningButton"), canvas.Transform).GetComponent<AffectZoneButton>()!;
        var zombie = level.Enemy(0f, -3f);
        level.Host.Step();
        Assert.All(set.affectZoneList, z => Assert.False(z.GameObject.ActiveSelf));

        level.Host.RunGameSeconds(2.1);
        Assert.True(frost.canUse);
        frost.ownBtn!.Click();
        level.Host.Step();
        Assert.Equal(AffectZoneType.Frozen, set.affectType);
        Assert.All(set.affectZoneList, z =>
        {
            Assert.True(z.GameObject.ActiveSelf);
            Assert.Equal(["Frost"], z.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name));
        });
        Assert.False(lightning.canUse);

        // The middle zone lies under the middle of the fallback view's lower half.
        var screen = level.Runtime.Widgets().ScreenSize;
        level.Input.Tap(new Vector2(screen.X / 2f, screen.Y * (0.5f + 2.8f / 10f)));
        level.Host.RunGameSeconds(0.5);
        Assert.Same(set.affectZoneList[1], set.pickedZone);
        Assert.Equal(ENEMYEFFECT.FREEZE, zombie.enemyEffect);
        Assert.Equal(980, zombie.currentHealth);
        Assert.False(set.isAffectZoneWorking);
        Assert.True(!level.Complaints.Any(), string.Join("\n", level.Complaints));
    }

    [Fact]
    public void Every_part_a_prop_clip_moves_is_there_in_each_template_that_plays_it()
    {
        var level = new Level();
        var faults = new List<string>();
        var templates = level.Runtime.Resources.NamesOf<GameObject>().Select(n => (Name: n, Template: level.Template(n))).ToList();
        var checkedControllers = new HashSet<string>();
        foreach (var (name, template) in templates)
        {
            var animator = template.GetComponent<Animator>();
            if (animator?.controller is not { } controller || controller.Name is not ("barrel" or "affect_zone" or "blast" or "bolt" or "strike_mark" or "reward_burst"))
            {
                continue;
            }

            checkedControllers.Add(controller.Name);
            foreach (var clip in controller.Clips)
            {
                faults.AddRange(clip.Parts.Where(p => template.Transform.Find(p.Path) is null).Select(p => $"{name}: clip '{clip.Name}' moves '{p.Path}', which it lacks"));
            }
        }

        Assert.Empty(faults);
        Assert.Equal(6, checkedControllers.Count);
    }

    [Fact]
    public void Shipped_walkers_are_frozen_by_a_frost_zone_and_put_down_by_a_rocket_strike()
    {
        var level = new Level(
            "Zones/Bolt", "Zones/FrostBurst", "Zones/PoisonCloud",
            "Effects/HitSpark", "Effects/BloodPuddle", "Effects/FrozenShatter", "Effects/CorpseDust", "FloatingText", "Pickups/Coin");
        var set = level.Place("Zones/ZoneSet", 0f, 0f).GetComponent<AffectZoneManager>()!;
        var strike = level.Place("Weapons/RocketStrike", 0f, -2.2f).GetComponent<RocketManager>()!;
        var inZone = level.Place("Enemies/Walker", 0.3f, -2.9f).GetComponent<Enemy>()!;
        var elsewhere = level.Place("Enemies/Walker", 30f, -2f).GetComponent<Enemy>()!;
        level.Manager.StartGame();
        level.Host.Step();

        set.ActiveZone(AffectZoneType.Frozen, null);
        level.Host.Step();
        var screen = level.Runtime.Widgets().ScreenSize;
        level.Input.Tap(new Vector2(screen.X / 2f, screen.Y * (0.5f + 2.8f / 10f)));
        level.Host.RunGameSeconds(0.3);

        Assert.Equal(ENEMYEFFECT.FREEZE, inZone.enemyEffect);
        Assert.Equal(80, inZone.currentHealth);
        Assert.Equal(100, elsewhere.currentHealth);

        strike.FireRocket();
        level.Host.RunGameSeconds(1.5);
        Assert.Equal(ENEMYSTATE.DEATH, inZone.enemyState);
        Assert.Equal(ENEMYSTATE.DEATH, elsewhere.enemyState);
        Assert.True(!level.LogLines.Errors.Any(), string.Join("\n", level.LogLines.Errors));
    }
}
