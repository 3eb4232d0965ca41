/*
 * Tests how enemy projectiles sort what they touch, and how they fly, hit, expire and return.
 * SortingProbe records which handler a contact reaches, with Thing() building the other side of
 * the contact. Flying() launches a SimpleProjectile and Arrow() an ArrowProjectile in an
 * EnemyLevel without a player. Those tests then let level time run and read the hits, sounds,
 * effects and active flags that are left.
 */
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Tests.Enemies;

/// <summary>A projectile that writes down how each contact was sorted.</summary>
public sealed class SortingProbe : Projectile
{
    /// <summary>
    /// Gets one word per handler call, in call order. The overrides don't call the base handlers,
    /// so a contact leaves this trace and nothing else.
    /// </summary>
    [RuntimeState]
    public List<string> cases = [];

    protected override void OnNotCollideWith(Collider2D other) => cases.Add("not");

    protected override void OnCollideOwner() => cases.Add("owner");

    protected override void OnCollideTakeDamage(Collider2D other, ICanTakeDamage receiver) => cases.Add("damage");

    protected override void OnCollideTakeDamageBodyPart(Collider2D other, ICanTakeDamageBodyPart limb) => cases.Add("limb");

    protected override void OnCollideOther(Collider2D other) => cases.Add("other");
}

/// <summary>A limb of some larger body.</summary>
public sealed class LimbProbe : Component, ICanTakeDamageBodyPart
{
    /// <summary>
    /// Empty on purpose of the test: having the interface is what gets a contact sorted as a limb,
    /// and the probe's own handler doesn't pass the damage on.
    /// </summary>
    public void TakeDamage(float damage, Vector2 force, Vector2 hitPosition, object? instigator, WeaponEffect? weaponEffect, float pushBackPercent, float knockDownRagdollPercent, float shockPercent)
    {
    }
}

public sealed class ProjectileTests
{
    /// <summary>
    /// Two separate clips let a test count hits and misses apart. Each is 10 samples at 1000 a
    /// second, so 10 ms long.
    /// </summary>
    private static readonly AudioClip s_hitEnemy = new("projectile_hit", new float[10], sampleRate: 1000);
    private static readonly AudioClip s_hitNothing = new("projectile_miss", new float[10], sampleRate: 1000);

    /// <summary>
    /// Builds the object the probe touches. It starts on the player layer, which is in the probe's
    /// mask, and each kind adds only what sets it apart. "wall" matches no case and stays a bare
    /// collider.
    /// </summary>
    private static Collider2D Thing(EnemyLevel level, string kind, GameObject owner)
    {
        var obj = level.Runtime.CreateObject(kind);
        obj.Layer = EnemyLevel.PlayerLayer;
        switch (kind)
        {
            case "receiver":
                obj.AddComponent<Hollowtide.Game.Tests.Player.DamageProbe>();
                break;
            case "limb":
                obj.AddComponent<LimbProbe>();
                break;
            case "same-owner projectile":
                obj.AddComponent<SimpleProjectile>().Owner = owner;
                break;
            case "other projectile":
                // Owned by itself, so the owner is set but differs from the probe's. The next case
                // covers no owner at all.
                obj.AddComponent<SimpleProjectile>().Owner = obj;
                break;
            case "unowned projectile":
                obj.AddComponent<SimpleProjectile>();
                break;
            case "outside the mask":
                // It can take damage like "receiver", so the layer is the only thing that can turn
                // the result from "damage" to "not".
                obj.Layer = EnemyLevel.GroundLayer;
                obj.AddComponent<Hollowtide.Game.Tests.Player.DamageProbe>();
                break;
            case "owner":
                // Hands back the collider the owner already has, because the contact must be with
                // that very object and not with a new one.
                return owner.GetComponent<Collider2D>()!;
        }

        return obj.AddComponent<BoxCollider2D>();
    }

    [Theory]
    [InlineData("owner", "owner")]
    [InlineData("receiver", "damage")]
    [InlineData("same-owner projectile", null)]
    [InlineData("other projectile", "other")]
    [InlineData("unowned projectile", "other")]
    [InlineData("limb", "limb")]
    [InlineData("wall", "other")]
    [InlineData("outside the mask", "not")]
    public void Each_contact_is_sorted_into_one_case(string kind, string? sorted)
    {
        var level = new EnemyLevel(withPlayer: false);
        var owner = level.Runtime.CreateObject("Owner");
        owner.Layer = EnemyLevel.EnemyLayer;
        owner.AddComponent<BoxCollider2D>();
        var probe = level.Runtime.CreateObject("Probe").AddComponent<SortingProbe>();
        // The mask includes the owner's own enemy layer, so touching the owner is not already
        // ruled out as outside the mask.
        probe.LayerCollision = LayerMask.Of(EnemyLevel.PlayerLayer) | LayerMask.Of(EnemyLevel.EnemyLayer);
        probe.Owner = owner;

        // The contact is reported by a direct call, with no physics step, so the positions of the
        // objects don't matter.
        probe.OnTriggerEnter2D(Thing(level, kind, owner));

        // A null expectation means that no handler at all ran, which differs from "not", where the
        // mask refused the contact.
        Assert.Equal(sorted is null ? [] : [sorted], probe.cases);
    }

    /// <summary>
    /// Launches a projectile of radius 0.1 to the right at 6 units a second. The object is inactive
    /// while it is put together, so the values from configure are in place when it becomes active.
    /// </summary>
    private static SimpleProjectile Flying(EnemyLevel level, Vector2 from, Action<SimpleProjectile>? configure = null)
    {
        var obj = level.Runtime.CreateObject("Acid");
        obj.Layer = EnemyLevel.EnemyLayer;
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(from, 0f);
        obj.AddComponent(new CircleCollider2D { Radius = 0.1f, IsTrigger = true });
        var projectile = new SimpleProjectile
        {
            LayerCollision = LayerMask.Of(EnemyLevel.PlayerLayer) | LayerMask.Of(EnemyLevel.EnemyLayer),
            Speed = 6f,
            DestroyEffect = level.Spark,
            soundHitEnemy = s_hitEnemy,
            soundHitNothing = s_hitNothing,
        };
        obj.AddComponent(projectile);
        // Set before configure runs, so a test can still choose another direction, such as zero
        // for one that hangs still.
        projectile.Direction = Vector2.UnitX;
        configure?.Invoke(projectile);
        obj.SetActive(true);
        return projectile;
    }

    /// <summary>
    /// A launched damage of 0 counts as not set and the projectile's own 30 is dealt; 40 is dealt
    /// as given.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(40f, 40f)]
    public void A_projectile_deals_the_damage_its_launcher_set_or_else_its_own_and_ends_with_its_effect(float launched, float dealt)
    {
        var level = new EnemyLevel(withPlayer: false);
        var target = level.Box(new Vector2(2f, 0f), new Vector2(0.4f, 2f))!;
        var owner = level.Runtime.CreateObject("Spitter");
        var projectile = Flying(level, Vector2.Zero, p => (p.NewDamage, p.Owner) = (launched, owner));

        // The target's near face is at 2 − 0.2 = 1.8, reached in about 0.3 s at 6 units a second,
        // so 0.6 s leaves time to spare.
        level.Seconds(0.6);

        var hit = Assert.Single(target.hits);
        Assert.Equal(dealt, hit.Damage);
        Assert.Same(owner, hit.Instigator);
        // The range brackets the near face at 1.8, so the reported point must be where they met
        // and not the target's centre at 2.
        Assert.InRange(hit.Point.X, 1.6f, 1.9f);
        Assert.False(projectile.GameObject.ActiveSelf);
        Assert.Equal(1, level.Handouts(level.Spark));
        Assert.Equal((1, 0), (level.Played(s_hitEnemy), level.Played(s_hitNothing)));
    }

    [Fact]
    public void A_projectile_flies_through_its_owner_and_its_owners_other_projectiles_and_ends_on_anything_else()
    {
        var level = new EnemyLevel(withPlayer: false);
        var owner = level.Runtime.CreateObject("Spitter");
        owner.Layer = EnemyLevel.EnemyLayer;
        owner.Transform.Position = new Vector3(1f, 0f, 0f);
        owner.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 2f);
        // With a receiver on it the owner could be hurt, so an empty hit list shows that it was
        // spared and not merely unable to record.
        owner.AddComponent<Hollowtide.Game.Tests.Player.DamageProbe>();
        // A direction of zero keeps the sibling in the path at x = 2, between the owner at 1 and
        // the wall at 3.
        var sibling = Flying(level, new Vector2(2f, 0f), p => (p.Owner, p.Direction) = (owner, Vector2.Zero));
        level.Box(new Vector2(3f, 0f), new Vector2(0.4f, 2f), receiver: false);
        var projectile = Flying(level, Vector2.Zero, p => p.Owner = owner);

        // 0.4 s at 6 units a second is 2.4 units: past the owner and the sibling, but short of the
        // wall's face at 2.8. The next 0.2 s would carry it to 3.6, so it must meet the wall.
        level.Seconds(0.4);
        Assert.True(projectile.GameObject.ActiveSelf);
        Assert.True(sibling.GameObject.ActiveSelf);
        Assert.Empty(owner.GetComponent<Hollowtide.Game.Tests.Player.DamageProbe>()!.hits);

        level.Seconds(0.2);
        Assert.False(projectile.GameObject.ActiveSelf);
        // The wall was made without a receiver, so the end counts as a miss and plays the other
        // sound.
        Assert.Equal((0, 1), (level.Played(s_hitEnemy), level.Played(s_hitNothing)));
    }

    /// <summary>
    /// Runs all four combinations of the two flags; the projectile comes back only when both are
    /// set.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void When_its_time_runs_out_only_an_exploding_projectile_that_may_return_comes_back(bool explosion, bool canGoBack, bool returns)
    {
        var level = new EnemyLevel(withPlayer: false);
        var owner = level.Runtime.CreateObject("Owner");
        owner.Transform.Position = new Vector3(-1f, 0f, 0f);
        // Made outside the level's runtime, so finding a "Boom" there later means that the
        // projectile brought one in.
        var boom = new GameObject("Boom");
        var projectile = Flying(level, Vector2.Zero, p => (p.timeToLive, p.Owner, p.Explosion, p.ExplosionObj) = (0.5f, owner, explosion, boom));
        projectile.CanGoBackOwner = canGoBack;

        // 0.45 s and then 0.55 s straddle the lifetime of 0.5 s. By then the projectile is near x
        // = 3, about 4 units from its owner at −1.
        level.Seconds(0.45);
        Assert.True(projectile.GameObject.ActiveSelf);
        level.Seconds(0.1);
        Assert.Equal(returns, projectile.GameObject.ActiveSelf);
        Assert.Equal(returns, projectile.comeBackToPlayer);

        level.Seconds(1.5);
        // Both ways finish inactive; the place tells them apart. A returned projectile ends within
        // OwnerReach of its owner, the others where their time ran out.
        Assert.False(projectile.GameObject.ActiveSelf);
        Assert.Equal(returns, Vector3.Distance(projectile.Transform.Position, owner.Transform.Position) < SimpleProjectile.OwnerReach);
        // A return takes the place of the explosion: with both flags set no "Boom" appears, and
        // with Explosion alone it does.
        Assert.Equal(explosion && !returns, level.Runtime.FindObject("Boom") is not null);
    }

    [Fact]
    public void A_projectile_shot_down_ends_as_a_miss_and_a_stopped_one_neither_flies_nor_ages()
    {
        var level = new EnemyLevel(withPlayer: false);
        var shot = Flying(level, Vector2.Zero);
        // Flies 5 units above the other, so the two can't meet. Its lifetime of 0.5 s is shorter
        // than the second it will spend stopped.
        var stopped = Flying(level, new Vector2(0f, 5f), p => p.timeToLive = 0.5f);
        level.Step();
        stopped.IOnStopMovingOn();

        shot.TakeDamage(10f, Vector2.Zero, Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        var at = stopped.Transform.Position;
        level.Seconds(1);

        Assert.False(shot.GameObject.ActiveSelf);
        Assert.Equal(1, level.Played(s_hitNothing));
        Assert.True(stopped.GameObject.ActiveSelf);
        Assert.Equal(at, stopped.Transform.Position);
        stopped.IOnStopMovingOff();
        // Longer than the whole lifetime, so it must run out now, however little of it was used
        // before the stop.
        level.Seconds(0.6);
        Assert.False(stopped.GameObject.ActiveSelf);
    }
}

public sealed class ArrowTests
{
    /// <summary>
    /// Builds an arrow whose tip is a child named "head", 0.4 ahead of the root. As in Flying(),
    /// the object is inactive until configure has run.
    /// </summary>
    private static ArrowProjectile Arrow(EnemyLevel level, Vector2 velocity, float gravity = 0f, Action<ArrowProjectile>? configure = null)
    {
        var obj = level.Runtime.CreateObject("Arrow");
        obj.SetActive(false);
        var head = level.Runtime.CreateObject("head", obj.Transform);
        head.Transform.LocalPosition = new Vector3(0.4f, 0f, 0f);
        obj.AddComponent(new Rigidbody2D());
        var arrow = new ArrowProjectile { LayerCollision = LayerMask.Of(EnemyLevel.PlayerLayer), DestroyEffect = level.Spark };
        obj.AddComponent(arrow);
        configure?.Invoke(arrow);
        obj.SetActive(true);
        // Init comes last and is handed the arrow's own criticalDamage and disableAtYPos, so what
        // configure chose still holds. The bounds 12 and 13 must give exactly 12 in the strike
        // test.
        arrow.Init(12, 13, velocity, gravity, arrow.criticalDamage, null, WEAPON_EFFECT.NONE, arrow.disableAtYPos);
        return arrow;
    }

    [Fact]
    public void An_arrow_shot_by_a_gun_disappears_at_once()
    {
        var level = new EnemyLevel(withPlayer: false);
        var arrow = Arrow(level, new Vector2(5f, 0f));
        level.Step();

        arrow.TakeDamage(30f, Vector2.Zero, Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        level.Step(2);

        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.Equal(1, level.Handouts(level.Spark));
    }

    [Fact]
    public void An_arrow_strikes_with_its_tip_on_the_target_sticks_in_it_says_crit_in_yellow_and_goes()
    {
        var level = new EnemyLevel(withPlayer: false);
        var target = level.Box(new Vector2(3f, 0f), new Vector2(0.4f, 2f))!;
        var arrow = Arrow(level, new Vector2(20f, 0f), configure: a => a.criticalDamage = true);

        // Stops on the frame of the hit, before the arrow goes, so the stuck state can be looked
        // at. The limit of 60 frames keeps a miss from running on.
        level.Game.Host.RunUntil(() => arrow.isHit, maxFrames: 60);

        var hit = Assert.Single(target.hits);
        Assert.Equal(12f, hit.Damage);
        // The target's near face is 3 − 0.2 = 2.8. The tip must lie there, which puts the root at
        // about 2.4.
        Assert.Equal(2.8f, arrow.Transform.Find("head")!.Position.X, 3);
        Assert.Same(target.Transform, arrow.Transform.Parent);
        // The text stands at the middle of the target's top edge: x = 3, and y = 0 plus half the
        // height of 2.
        Assert.Equal((DamageReceivers.CriticalText, ArrowProjectile.CriticalColor, new Vector2(3f, 1f)), Assert.Single(level.Texts.Shown));
        level.Step(2);
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_arrow_in_a_wall_stays_three_seconds()
    {
        var level = new EnemyLevel(withPlayer: false);
        level.Box(new Vector2(3f, 0f), new Vector2(0.4f, 2f), receiver: false);
        var arrow = Arrow(level, new Vector2(20f, 0f));

        level.Game.Host.RunUntil(() => arrow.isHit, maxFrames: 60);
        // 2.9 s and then 3.1 s after the hit straddle the three seconds. A struck receiver, by
        // contrast, loses its arrow within two frames.
        level.Seconds(2.9);
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, arrow.rig!.Velocity);
        level.Seconds(0.2);
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_arrow_stuck_in_a_wall_and_then_shot_goes_at_once()
    {
        var level = new EnemyLevel(withPlayer: false);
        level.Box(new Vector2(3f, 0f), new Vector2(0.4f, 2f), receiver: false);
        var arrow = Arrow(level, new Vector2(20f, 0f));
        level.Game.Host.RunUntil(() => arrow.isHit, maxFrames: 60);

        // The arrow has already hit and is waiting out its three seconds. The shot must cut that
        // wait short and hand out one spark.
        arrow.TakeDamage(30f, Vector2.Zero, Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        level.Step(2);

        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.Equal(1, level.Handouts(level.Spark));
    }

    /// <summary>
    /// A floor of −1 is the value that turns the check off, not a height; −2 is a real floor.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(-2f, false)]
    public void Falling_below_its_floor_ends_an_arrow_unless_the_floor_is_turned_off(float floor, bool stillFlying)
    {
        var level = new EnemyLevel(withPlayer: false);
        // The lifetime of 10 s outlasts the 5.1 s of the test, so only the floor can end the
        // arrow.
        var arrow = Arrow(level, new Vector2(1f, 0f), gravity: 3f, configure: a => (a.disableAtYPos, a.timeToLive) = (floor, 10f));

        level.Seconds(2);

        Assert.Equal(stillFlying, arrow.Transform.Position.Y < -5f);
        Assert.Equal(!stillFlying, arrow.isHit);
        // Reaching the floor marks the arrow as hit but leaves it lying for a while, so both cases
        // are still active here. Only the later check, 3.1 s on, tells them apart.
        Assert.True(arrow.GameObject.ActiveSelf);
        level.Seconds(3.1);
        Assert.Equal(stillFlying, arrow.GameObject.ActiveSelf);
    }
}
