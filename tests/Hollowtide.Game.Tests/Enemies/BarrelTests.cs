/*
 * Drives barrels through damage, blasts, chain reactions and loot in a simulated combat level and
 * checks what they leave behind. Each test builds a level, places barrels that wake fully
 * configured, and steps a frame before acting on them. Hits go straight into TakeDamage, and
 * another step runs before results are read from the recording bar, damage probes, effect marks
 * and count of sounds played. The off-screen test is the one that asks for a camera, and it
 * queries the physics world instead of dealing damage.
 */
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests.Enemies;

public sealed class BarrelTests
{
    private static readonly Hollowtide.Engine.Audio.AudioClip s_blow = CombatLevel.Clip("barrel_blow");
    private static readonly Hollowtide.Engine.Audio.AudioClip s_knock = CombatLevel.Clip("barrel_knock");
    private static readonly GameObject s_blowFx = GameFixture.Template<FxMark>("BarrelBlast");

    private static CombatLevel Level() => Level(out _, withCamera: false);

    /// <summary>
    /// The HealthBar template must be registered before a barrel is placed, because the barrel's
    /// bar is a copy of it. Without a camera the view comes back null, so only a caller that asked
    /// for one may use it.
    /// </summary>
    private static CombatLevel Level(out TestView? view, bool withCamera = true)
    {
        var level = new CombatLevel();
        level.Runtime.Resources.Add("HealthBar", GameFixture.Template<RecordingBar>("HealthBar"));
        view = withCamera ? new TestView(level.Runtime) : null;
        return level;
    }

    private static Barrel Place(CombatLevel level, Vector2 at, BARREL_TYPE type, Action<Barrel>? configure = null)
    {
        var obj = level.Runtime.CreateObject("Barrel");
        // Kept inactive until every part is attached, so the barrel wakes with its animator,
        // collider and configured fields already in place.
        obj.SetActive(false);
        obj.Layer = CombatLevel.EnemyLayer;
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent(new Animator { controller = PropControllers.Barrel });
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1f);
        // The blast targets the same layer the barrels stand on, which is what lets one barrel set
        // off another.
        var barrel = new Barrel
        {
            barrelType = type,
            blowFX = s_blowFx,
            blowSound = s_blow,
            hitSound = s_knock,
            targetLayer = LayerMask.Of(CombatLevel.EnemyLayer),
        };
        // Runs after the defaults, so a test can override them, and before the barrel is attached,
        // so the change already holds when it wakes.
        configure?.Invoke(barrel);
        obj.AddComponent(barrel);
        obj.SetActive(true);
        return barrel;
    }

    private static void Hit(Barrel barrel, float damage) =>
        barrel.TakeDamage(damage, new Vector2(3f, 0f), Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);

    [Fact]
    public void A_hit_that_leaves_health_knocks_the_barrel_with_its_sound_and_lowers_the_bar_by_whole_points()
    {
        var level = Level();
        var barrel = Place(level, new Vector2(1f, -1f), BARREL_TYPE.Explosion);
        level.Step();
        var bar = (RecordingBar)barrel.healthBar!;
        Assert.Same(barrel.Transform, bar.target);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), bar.offset);

        // 3.9 counts as 3 whole points: 10 - 3 leaves 7, and the bar receives the single value 7 /
        // 10 = 0.7.
        Hit(barrel, 3.9f);
        level.Step();

        Assert.Equal(7, barrel.currentHealth);
        Assert.Equal([0.7f], bar.values);
        Assert.Equal("Hit", barrel.GetComponent<Animator>()!.CurrentState.Name);
        Assert.Equal(1, level.Plays(s_knock));
        Assert.True(barrel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_barrel_off_screen_cannot_be_hit_until_the_view_comes_to_it()
    {
        // 16:9 at a half height of 5 shows 8.89 units either side; the barrel is hittable within 9.39.
        var level = Level(out var view);
        var near = Place(level, new Vector2(9.3f, 0f), BARREL_TYPE.Rewarded);
        var far = Place(level, new Vector2(10f, 0f), BARREL_TYPE.Rewarded);
        level.Step();
        var world = level.Runtime.Physics();
        var mask = LayerMask.Of(CombatLevel.EnemyLayer);

        Assert.Equal(8.889f + 0.5f, far.activeDistance, 3);
        Assert.Same(near.GameObject, world.OverlapPoint(new Vector2(9.3f, 0f), mask)?.GameObject);
        // 10.2 lies in the far barrel's box (9.6 to 10.4) but outside the near one's (8.9 to 9.7),
        // so neither query can be answered by the wrong barrel.
        Assert.Null(world.OverlapPoint(new Vector2(10.2f, 0f), mask));

        // From x = 1 the far barrel is 9 units away, inside the 9.39 limit. The following step
        // lets the barrel notice the move.
        view!.Centre = new Vector2(1f, 0f);
        level.Step();
        Assert.Same(far.GameObject, world.OverlapPoint(new Vector2(10.2f, 0f), mask)?.GameObject);
    }

    [Fact]
    public void An_exploding_barrel_burst_by_a_small_shot_deals_its_full_blast_to_everything_in_reach_and_is_gone()
    {
        var level = Level();
        var barrel = Place(level, new Vector2(0f, 0f), BARREL_TYPE.Explosion, b => b.health = 5);
        var inReach = level.Target(new Vector2(2.5f, 0f))!;
        var outOfReach = level.Target(new Vector2(4f, 0f))!;
        level.Step();

        // The shot of 5 exactly empties the barrel, yet the target takes 20: the blast has its own
        // damage and does not pass on the shot's damage or its push of 3.
        Hit(barrel, 5f);
        level.Step();

        var hit = Assert.Single(inReach.hits);
        Assert.Equal((20f, Vector2.Zero, (object?)barrel), (hit.Damage, hit.Force, hit.Instigator));
        // The reported point is on the target's near edge at x = 2, not at its centre at 2.5.
        Assert.Equal(2f, hit.Point.X, 0.01f);
        Assert.Empty(outOfReach.hits);
        Assert.False(barrel.GameObject.ActiveSelf);
        var fx = Assert.Single(level.Runtime.FindObjectsOfType<FxMark>());
        Assert.Equal(new Vector3(0f, 0.5f, 0f), fx.Transform.Position);
        Assert.Equal(1, level.Plays(s_blow));
        Assert.Equal(0, level.Plays(s_knock));
    }

    [Fact]
    public void Chained_barrels_each_burst_once_however_often_the_blasts_reach_them()
    {
        var level = Level();
        var first = Place(level, new Vector2(0f, 0f), BARREL_TYPE.Explosion);
        // The second and third barrels are 4 units apart, out of each other's reach, so both
        // depend on the first to go off.
        var second = Place(level, new Vector2(2f, 0f), BARREL_TYPE.Explosion);
        var third = Place(level, new Vector2(-2f, 0f), BARREL_TYPE.Explosion);
        // Measured from the third barrel at x = -2, the nearest corner (0.8, 1) is about 2.97
        // units away, just inside the reach of 3. A smaller or more distant target would lose that
        // blast.
        var between = level.Target(new Vector2(1f, 1.2f), size: 0.4f)!;
        level.Step();

        Hit(first, 50f);
        // Lands in the same frame on a barrel whose health is already spent; it must not add a
        // second effect, sound or blast.
        Hit(first, 50f);
        level.Step();

        Assert.All([first, second, third], b => Assert.False(b.GameObject.ActiveSelf));
        Assert.Equal(3, level.Runtime.FindObjectsOfType<FxMark>().Length);
        Assert.Equal(3, level.Plays(s_blow));

        // Every blast reaches it once: its own barrel's and each neighbour's within 3 units.
        Assert.Equal(3, between.hits.Count);
    }

    [Fact]
    public void A_rewarding_barrel_scatters_its_items_within_a_unit_and_one_without_items_drops_nothing()
    {
        var level = Level();
        var coin = GameFixture.Template<Loot>("Coin");
        var heart = GameFixture.Template<Loot>("Heart");
        var rewarding = Place(level, new Vector2(3f, -1f), BARREL_TYPE.Rewarded, b => (b.spawnItem, b.amount) = ([coin, heart], 2));
        var empty = Place(level, new Vector2(-3f, -1f), BARREL_TYPE.Rewarded, b => b.spawnItem = []);
        // One unit from the rewarding barrel, well within what a blast would reach, so an empty
        // hit list shows that this type deals no blast damage.
        var aside = level.Target(new Vector2(4f, -1f))!;
        level.Step();

        Hit(rewarding, 10f);
        Hit(empty, 10f);
        level.Step();

        var items = level.Runtime.FindObjectsOfType<Loot>();
        Assert.Equal(2, items.Length);
        Assert.All(items, i =>
        {
            Assert.InRange(i.Transform.Position.X, 2f, 4f);
            Assert.InRange(i.Transform.Position.Y, -2f, 0f);
            Assert.Equal(Quaternion.Identity, i.Transform.Rotation);
        });
        Assert.Empty(aside.hits);
        Assert.False(rewarding.GameObject.ActiveSelf);
        Assert.False(empty.GameObject.ActiveSelf);
    }
}
