/*
 * Checks the enemies' four kinds of attack, melee strike, gun, throw and summoning, first each
 * component alone and then driven by a walker through its clips. The component tests build an
 * EnemyLevel, mostly without a player, place boxes as targets, walls or ground, and call the
 * attack directly. The walker tests let game time run and read the player's health, the walker's
 * state and the objects that appear. Random draws are either pinned, by equal minimum and maximum
 * values or chances of 0 and 100 percent, or checked against a range.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Tests.Enemies;

public sealed class MeleeAttackTests
{
    /// <summary>
    /// The object is inactive while the component is added and configured, so the attack first
    /// comes alive with its final values. configure runs after the defaults and can override them.
    /// The frame and the cleared event list keep setup sounds out of later counts.
    /// </summary>
    private static EnemyMeleeAttack Attack(EnemyLevel level, Action<EnemyMeleeAttack>? configure = null)
    {
        var obj = level.Runtime.CreateObject("Striker");
        obj.SetActive(false);
        var attack = obj.AddComponent<EnemyMeleeAttack>();
        (attack.targetLayer, attack.soundAttacks, attack.radiusCheck, attack.dealDamage) = (LayerMask.Of(EnemyLevel.PlayerLayer), [EnemyLevel.StrikeSound], 1f, 20f);
        configure?.Invoke(attack);
        obj.SetActive(true);
        level.Step();
        level.Audio.ClearEvents();
        return attack;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_strike_damages_the_nearest_targets_up_to_its_limit_and_sounds_once_for_each(int limit)
    {
        var level = new EnemyLevel(withPlayer: false);
        // The targets are created out of order, so a strike that took them as found would hit the
        // wrong ones. With a limit of 2, those at 0.3 and 0.6 are hit and the one at 0.9 is
        // spared.
        var targets = new[] { 0.9f, 0.3f, 0.6f }.Select(x => level.Box(new Vector2(x, 0f), new Vector2(0.2f, 0.2f))!).ToArray();
        var attack = Attack(level, a => a.maxTargetPerHit = limit);

        attack.Check4Hit();
        level.Step();

        var byDistance = targets.OrderBy(t => t.Transform.Position.X).ToArray();
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i < limit ? 1 : 0, byDistance[i].hits.Count);
        }

        Assert.All(targets.SelectMany(t => t.hits), h =>
        {
            Assert.Same(attack.GameObject, h.Instigator);
            Assert.Equal(Vector2.Zero, h.Force);
        });
        Assert.Equal(limit, level.Played(EnemyLevel.StrikeSound));
    }

    /// <summary>
    /// The limit is 1, yet three sounds are expected: a wall has no damage receiver, so it does not
    /// use up the limit and the strike goes on to the next.
    /// </summary>
    [Fact]
    public void A_strike_that_meets_only_walls_deals_nothing_but_sounds_once_per_wall()
    {
        var level = new EnemyLevel(withPlayer: false);
        for (var i = 0; i < 3; i++)
        {
            level.Box(new Vector2(0.3f * i, 0f), new Vector2(0.2f, 0.2f), receiver: false);
        }

        var attack = Attack(level, a => a.maxTargetPerHit = 1);
        attack.Check4Hit();
        level.Step();

        Assert.Equal(3, level.Played(EnemyLevel.StrikeSound));
    }

    /// <summary>
    /// Chances of 0 and 100 percent make the critical draw certain, while 40 strikes sample the
    /// random spread. A base of 20 with a tenth either way gives 18 to 22, and doubled 36 to 44.
    /// </summary>
    [Theory]
    [InlineData(0, 18f, 22f)]
    [InlineData(100, 36f, 44f)]
    public void Criticals_double_the_strike_and_say_so_in_red_above_the_target(int percent, float low, float high)
    {
        var level = new EnemyLevel(withPlayer: false);
        var target = level.Box(new Vector2(0.5f, 2f), new Vector2(0.2f, 0.2f))!;
        var attack = Attack(level, a => (a.criticalPercent, a.radiusCheck) = (percent, 3f));

        for (var i = 0; i < 40; i++)
        {
            attack.Check4Hit();
        }

        Assert.Equal(40, target.hits.Count);
        Assert.All(target.hits, h => Assert.InRange(h.Damage, low, high));
        Assert.All(target.hits, h => Assert.Equal(MathF.Round(h.Damage), h.Damage));
        Assert.Equal(percent == 0 ? 0 : 40, level.Texts.Shown.Count);
        Assert.All(level.Texts.Shown, t => Assert.Equal((DamageReceivers.CriticalText, EnemyMeleeAttack.CriticalColor, new Vector2(0.5f, 3f)), t));
    }

    /// <summary>
    /// The spread is a share of the base, cut to a whole number before it is added: 20 * -0.095 =
    /// -1.9 becomes -1 and gives 19, and 20 * 0.099 = 1.98 becomes 1 and gives 21. Rounding would
    /// give 18 and 22.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 18f)]
    [InlineData(0.1f, 22f)]
    [InlineData(-0.095f, 19f)]
    [InlineData(0.099f, 21f)]
    public void A_strike_adds_its_spread_cut_toward_zero(float spread, float damage) =>
        Assert.Equal(damage, EnemyMeleeAttack.StrikeDamage(20f, spread));

    /// <summary>
    /// The box spans x from -0.9 to -0.7, so a radius of 1 reaches it and one of 0.5 does not. It
    /// is found with either facing, so the argument does not narrow the search.
    /// </summary>
    [Fact]
    public void The_reach_test_finds_a_target_around_the_check_point_whichever_way_it_faces()
    {
        var level = new EnemyLevel(withPlayer: false);
        level.Box(new Vector2(-0.8f, 0f), new Vector2(0.2f, 0.2f));
        var attack = Attack(level);

        Assert.True(attack.CheckPlayer(true));
        Assert.True(attack.CheckPlayer(false));
        attack.radiusCheck = 0.5f;
        Assert.False(attack.CheckPlayer(true));
    }
}

public sealed class RangeAttackTests
{
    /// <summary>
    /// The three effect fields get different templates so that the hand-outs of each can be counted
    /// apart.
    /// </summary>
    private static EnemyRangeAttack Gun(EnemyLevel level, Action<EnemyRangeAttack>? configure = null)
    {
        var obj = level.Runtime.CreateObject("Gunner");
        obj.SetActive(false);
        var gun = obj.AddComponent<EnemyRangeAttack>();
        (gun.enemyLayer, gun.soundShoot, gun.damage, gun.muzzleFX, gun.muzzleTracerFX, gun.shellFX) =
            (LayerMask.Of(EnemyLevel.PlayerLayer), EnemyLevel.StrikeSound, 30f, level.Spark, level.Puddle, level.Frozen);
        configure?.Invoke(gun);
        obj.SetActive(true);
        level.Step();
        level.Audio.ClearEvents();
        return gun;
    }

    /// <summary>
    /// The first ray leaves within Shoot itself and the second 0.1 s later: one hit at 0.08 s, two
    /// at 0.12 s. isAttacking stays true from the first shot until after the second, so it tells
    /// whether the volley is still running.
    /// </summary>
    [Fact]
    public void A_dual_gun_fires_two_rays_a_tenth_apart_each_with_its_own_draw()
    {
        var level = new EnemyLevel(withPlayer: false);
        var target = level.Box(new Vector2(6f, 0f), new Vector2(0.5f, 2f))!;
        var gun = Gun(level, g => g.dualShot = true);

        gun.Action();
        gun.Shoot(true);
        Assert.Single(target.hits);
        Assert.True(gun.isAttacking);
        level.Seconds(0.08);
        Assert.Single(target.hits);
        level.Seconds(0.04);
        Assert.Equal(2, target.hits.Count);

        Assert.All(target.hits, h => Assert.InRange(h.Damage, 27f, 30f));
        // Two different values show that the second ray makes its own draw and does not reuse the
        // first.
        Assert.NotEqual(target.hits[0].Damage, target.hits[1].Damage);
        // The box is centred at 6 and 0.5 wide, so the ray meets its near face at 6 - 0.25 = 5.75.
        Assert.All(target.hits, h => Assert.Equal(new Vector2(5.75f, 0f), h.Point));
        Assert.Equal(2, level.Played(EnemyLevel.StrikeSound));
        Assert.Equal((2, 2, 2), (level.Handouts(level.Spark), level.Handouts(level.Puddle), level.Handouts(level.Frozen)));
        level.Seconds(0.1);
        Assert.False(gun.isAttacking);
    }

    [Fact]
    public void A_shot_into_a_wall_shows_and_sounds_but_deals_nothing_and_goes_the_way_it_faces()
    {
        var level = new EnemyLevel(withPlayer: false);
        level.Box(new Vector2(-3f, 0f), new Vector2(0.5f, 2f), receiver: false);
        var behind = level.Box(new Vector2(3f, 0f), new Vector2(0.5f, 2f))!;
        var gun = Gun(level);

        gun.Shoot(false);

        Assert.Empty(behind.hits);
        Assert.Equal(1, level.Played(EnemyLevel.StrikeSound));
        Assert.Equal(1, level.Handouts(level.Spark));
        var flash = level.Showing(level.Spark).Single();
        Assert.Equal(180f, Angles.Wrap(flash.Transform.EulerAngles.Z), 3);
    }

    /// <summary>
    /// The receiver at (-2, 3) is 2 away sideways and wins over the one at 3, though in a straight
    /// line it is farther, about 3.6. The box at 1 is nearer still but has no receiver, so it is
    /// passed over.
    /// </summary>
    [Fact]
    public void Detection_chooses_the_damage_receiver_horizontally_nearest_to_the_check_point()
    {
        var level = new EnemyLevel(withPlayer: false);
        level.Box(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), receiver: false);
        level.Box(new Vector2(3f, 0f), new Vector2(0.5f, 0.5f));
        level.Box(new Vector2(-2f, 3f), new Vector2(0.5f, 0.5f));
        var gun = Gun(level, g => g.detectDistance = 5f);

        Assert.True(gun.CheckPlayer(true));
        Assert.Equal(new Vector3(-2f, 3f, 0f), gun._target);
        // The direction follows the facing argument and not the target, which stands to the left
        // here.
        Assert.Equal(Vector3.UnitX, gun.dir);
        gun.detectDistance = 0.5f;
        Assert.False(gun.CheckPlayer(false));
    }
}

public sealed class ThrowAttackTests
{
    private static GameObject Acid()
    {
        var template = GameFixture.Template<SimpleProjectile>("Acid");
        template.AddComponent(new Rigidbody2D { gravityScale = 0f });
        template.AddComponent(new CircleCollider2D { Radius = 0.2f, IsTrigger = true });
        return template;
    }

    /// <summary>
    /// Facing left ignores angleThrow: 10 and 60 both give 135. Equal minimum and maximum force
    /// takes out the random draw, so the speed can be computed.
    /// </summary>
    [Theory]
    [InlineData(true, 60f, 60f)]
    [InlineData(true, 30f, 30f)]
    [InlineData(false, 60f, 135f)]
    [InlineData(false, 10f, 135f)]
    public void A_throw_goes_at_the_throw_angle_facing_right_and_always_at_135_degrees_facing_left(bool facingRight, float angle, float thrown)
    {
        var level = new EnemyLevel(withPlayer: false);
        var obj = level.Runtime.CreateObject("Spitter");
        var thrower = obj.AddComponent<EnemyThrowAttack>();
        (thrower._Grenade, thrower.angleThrow, thrower.damage, thrower.throwForceMin, thrower.throwForceMax) = (Acid(), angle, 40f, 300f, 300f);
        level.Step();

        var copy = thrower.Throw(facingRight)!;
        Assert.Equal(thrown, Angles.Wrap(copy.Transform.EulerAngles.Z), 2);
        level.Step(2);

        var projectile = copy.GetComponent<SimpleProjectile>()!;
        Assert.Equal(40f, projectile.NewDamage);
        Assert.Same(obj, projectile.Owner);
        var velocity = copy.GetComponent<Rigidbody2D>()!.Velocity;
        // A force of 300 acting for 0.02 s gives a speed of 6: about (3, 5.2) at 60 degrees and
        // (-4.24, 4.24) at 135.
        var expected = new Vector2(MathF.Cos(thrown * Angles.Deg2Rad), MathF.Sin(thrown * Angles.Deg2Rad)) * 300f * 0.02f;
        Assert.True(Vector2.Distance(expected, velocity) < 0.01f, $"{velocity} against {expected}");
    }

    [Fact]
    public void A_thrown_object_that_turns_along_its_flight_points_its_nose_down_as_it_falls()
    {
        var level = new EnemyLevel(withPlayer: false);
        var template = Acid();
        // The shared template has no gravity, so it is turned on here; without it the flight would
        // not bend downward.
        template.GetComponent<Rigidbody2D>()!.gravityScale = 1f;
        template.AddComponent<TurnAlongFlight>();
        var thrower = level.Runtime.CreateObject("Spitter").AddComponent<EnemyThrowAttack>();
        (thrower._Grenade, thrower.angleThrow) = (template, 45f);
        level.Step();

        var copy = thrower.Throw(true)!;
        level.Seconds(0.9);

        var v = copy.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.True(v.Y < 0f);
        // Atan2 gives -180 to 180, while a Z angle may read 330 for the direction -30. Adding 180
        // before the wrap and taking it off after brings both into one range: 330 + 180 = 510,
        // wrapped 150, less 180 is -30.
        Assert.Equal(MathF.Atan2(v.Y, v.X) * Angles.Rad2Deg, Angles.Wrap(copy.Transform.EulerAngles.Z + 180f) - 180f, 0);
    }

    [Fact]
    public void The_rate_and_the_reach_are_its_own_and_an_empty_thrower_keeps_its_time()
    {
        var level = new EnemyLevel();
        var obj = level.Runtime.CreateObject("Spitter");
        obj.Transform.Position = new Vector3(4f, 0f, 0f);
        var thrower = obj.AddComponent<EnemyThrowAttack>();
        (thrower.targetPlayer, thrower.radiusDetectPlayer, thrower.throwRate) = (LayerMask.Of(EnemyLevel.PlayerLayer), 5f, 0.5f);
        level.Seconds(1);

        Assert.True(thrower.CheckPlayer());
        Assert.True(thrower.AllowAction());
        // An action with no _Grenade must not start the wait, so the thrower may still act right
        // after it; the same call with a template does start the wait.
        thrower.Action();
        Assert.True(thrower.AllowAction());

        thrower._Grenade = Acid();
        thrower.Action();
        Assert.False(thrower.AllowAction());
        level.Seconds(0.55);
        Assert.True(thrower.AllowAction());
        // The thrower stands at x = 4, so the player is within the reach of 5 but beyond 3.
        thrower.radiusDetectPlayer = 3f;
        Assert.False(thrower.CheckPlayer());
    }
}

public sealed class CallMinionTests
{
    /// <summary>
    /// Equal delays make the pause exactly 1 s, so waits of 1.05 s are just enough. The ground box
    /// is 2 high around y = -1, which puts its top at 0; a minion is expected 0.1 above that.
    /// </summary>
    private static (EnemyLevel Level, EnemyCallMinion Summoner) Summoner(bool ground = true)
    {
        var level = new EnemyLevel(withPlayer: false);
        if (ground)
        {
            level.Box(new Vector2(0f, -1f), new Vector2(40f, 2f), layer: EnemyLevel.GroundLayer, receiver: false);
        }

        var obj = level.Runtime.CreateObject("Summoner");
        var summoner = obj.AddComponent<EnemyCallMinion>();
        (summoner.minion, summoner.layerAsGround, summoner.delayCallMin, summoner.delayCallMax, summoner.numberMinionMax) =
            (new GameObject("Minion"), LayerMask.Of(EnemyLevel.GroundLayer), 1f, 1f, 3);
        level.Step();
        return (level, summoner);
    }

    [Fact]
    public void Three_living_minions_stop_the_summoner_until_one_is_gone_and_the_pause_is_over()
    {
        var (level, summoner) = Summoner();
        Assert.False(summoner.CanCallMinion());
        for (var i = 0; i < 3; i++)
        {
            level.Seconds(1.05);
            Assert.True(summoner.CanCallMinion());
            summoner.CallMinion(i % 2 == 0);
        }

        // The pause is over again here, so the refusal must come from the three living minions.
        level.Seconds(1.05);
        Assert.Equal(3, summoner.numberEnemyLive());
        Assert.False(summoner.CanCallMinion());

        // A minion that is switched off no longer counts as living but stays in listEnemy, so
        // after the next call four are listed and three live.
        summoner.listEnemy[1].SetActive(false);
        Assert.True(summoner.CanCallMinion());
        summoner.CallMinion(true);
        Assert.False(summoner.CanCallMinion());
        Assert.Equal(4, summoner.listEnemy.Count);
        Assert.Equal(3, summoner.numberEnemyLive());
    }

    [Theory]
    [InlineData(true, 1f, 3f)]
    [InlineData(false, -3f, -1f)]
    public void A_minion_stands_on_the_ground_in_front_of_the_summoner(bool facingRight, float low, float high)
    {
        var (level, summoner) = Summoner();
        level.Seconds(1.05);

        summoner.CallMinion(facingRight);

        var minion = summoner.listEnemy.Single().Transform.Position;
        Assert.InRange(minion.X, low, high);
        Assert.Equal(0.1f, minion.Y, 4);
        Assert.False(summoner.isSpawning);
    }

    /// <summary>
    /// A call that finds no ground stays pending in isSpawning and blocks new calls. Once ground
    /// appears, 0.12 s holds at least one retry, and the pending call finishes without a second
    /// CallMinion.
    /// </summary>
    [Fact]
    public void Without_ground_the_summon_waits_and_tries_again_every_tenth()
    {
        var (level, summoner) = Summoner(ground: false);
        level.Seconds(1.05);

        summoner.CallMinion(true);
        level.Seconds(0.25);
        Assert.True(summoner.isSpawning);
        Assert.Empty(summoner.listEnemy);
        Assert.False(summoner.CanCallMinion());

        level.Box(new Vector2(0f, -1f), new Vector2(40f, 2f), layer: EnemyLevel.GroundLayer, receiver: false);
        level.Seconds(0.12);
        Assert.Single(summoner.listEnemy);
        Assert.False(summoner.isSpawning);
    }
}

/// <summary>The walker driving a gun, a thrower and a summoner through their clips.</summary>
public sealed class WalkerAttackTests
{
    [Fact]
    public void A_gunner_in_reach_turns_to_the_player_and_shoots()
    {
        var level = new EnemyLevel();
        var walker = level.Walker(new Vector2(4f, 0f), w => (w.attackType, w.walkSpeed) = (ATTACKTYPE.RANGE, 0.5f), facingRight: true, parts: obj =>
            obj.AddComponent(new EnemyRangeAttack { enemyLayer = LayerMask.Of(EnemyLevel.PlayerLayer), detectDistance = 6f, damage = 30f, shootingRate = 1f }));
        level.Seconds(1.1);

        Assert.False(walker.isFacingRight());
        Assert.Equal(ENEMYSTATE.ATTACK, walker.enemyState);
        // One shot of 27 to 30 taken from a health of 100 leaves 70 to 73, so the range allows
        // exactly one shot in this time.
        Assert.InRange(level.Player!.currentHealth, 70f, 73f);
    }

    [Fact]
    public void A_thrower_in_reach_throws_at_the_release_frame_of_its_clip()
    {
        var level = new EnemyLevel();
        var acid = GameFixture.Template<SimpleProjectile>("Acid");
        acid.AddComponent(new Rigidbody2D { gravityScale = 0f });
        var walker = level.Walker(new Vector2(-4f, 0f), w => w.attackType = ATTACKTYPE.THROW, facingRight: true, parts: obj =>
            obj.AddComponent(new EnemyThrowAttack { _Grenade = acid, targetPlayer = LayerMask.Of(EnemyLevel.PlayerLayer), radiusDetectPlayer = 6f, throwRate = 0.3f }));

        level.Seconds(0.55);
        Assert.Equal(ENEMYSTATE.ATTACK, walker.enemyState);
        Assert.Empty(level.Runtime.FindObjectsOfType<SimpleProjectile>());
        // The throw comes from a moment in the clip, so the test first makes sure that entering
        // the attack state has thrown nothing, then runs until the projectile appears, for 60
        // frames at most.
        level.Game.Host.RunUntil(() => level.Runtime.FindObjectsOfType<SimpleProjectile>().Length > 0, maxFrames: 60);

        var thrown = Assert.Single(level.Runtime.FindObjectsOfType<SimpleProjectile>());
        Assert.Equal(60f, Angles.Wrap(thrown.Transform.EulerAngles.Z), 2);
        Assert.Same(walker.GameObject, thrown.Owner);
    }

    [Fact]
    public void A_thrower_that_can_also_strike_strikes_when_the_player_is_in_its_reach()
    {
        var level = new EnemyLevel();
        var acid = GameFixture.Template<SimpleProjectile>("Acid");
        var walker = level.Walker(new Vector2(1f, 0f), w => w.attackType = ATTACKTYPE.THROW, facingRight: false, parts: obj =>
            obj.AddComponent(new EnemyThrowAttack { _Grenade = acid, targetPlayer = LayerMask.Of(EnemyLevel.PlayerLayer), radiusDetectPlayer = 6f, throwRate = 0.1f }));

        level.Seconds(1.5);

        Assert.Empty(level.Runtime.FindObjectsOfType<SimpleProjectile>());
        // One strike of at least 18 leaves 82 at most, and two of at most 22 leave 56 at least, so
        // the range allows one or two strikes.
        Assert.InRange(level.Player!.currentHealth, 56f, 82f);
        Assert.Equal(ENEMYSTATE.ATTACK, walker.enemyState);
    }

    [Fact]
    public void A_thrown_copy_is_removed_a_while_after_its_life()
    {
        var level = new EnemyLevel(withPlayer: false);
        var acid = GameFixture.Template<SimpleProjectile>("Acid", p => p.timeToLive = 1f);
        var thrower = level.Runtime.CreateObject("Spitter").AddComponent<EnemyThrowAttack>();
        thrower._Grenade = acid;
        level.Step();

        var copy = thrower.Throw(true)!;
        level.Seconds(1.1);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.IsDestroyed);
        // The copy is switched off when its 1 s is over but destroyed later, so it must still
        // exist at 1.1 s and be gone after this wait.
        level.Seconds(EnemyThrowAttack.MinimumLifetime);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void A_summoner_calls_a_minion_through_its_clip_and_decides_again_when_the_clip_allows()
    {
        var level = new EnemyLevel();
        level.Box(new Vector2(0f, -1f), new Vector2(40f, 2f), layer: EnemyLevel.GroundLayer, receiver: false);
        var walker = level.Walker(new Vector2(8f, 0f), facingRight: false, parts: obj =>
            obj.AddComponent(new EnemyCallMinion { minion = new GameObject("Minion"), layerAsGround = LayerMask.Of(EnemyLevel.GroundLayer), delayCallMin = 0.5f, delayCallMax = 0.5f }));
        var summoner = walker.callMinion!;

        // allowCheckAttack turning false marks the start of the clip, and the later waits count
        // from there: the minion comes between 0.7 and 0.8 s, and by 1.2 s the walker may decide
        // again.
        level.Game.Host.RunUntil(() => !walker.allowCheckAttack, maxFrames: 120);
        Assert.Equal(ENEMYSTATE.ATTACK, walker.enemyState);
        level.Seconds(0.7);
        Assert.Empty(summoner.listEnemy);
        level.Seconds(0.1);
        var minion = Assert.Single(summoner.listEnemy);
        Assert.True(minion.Transform.Position.X < walker.Transform.Position.X);

        level.Seconds(0.4);
        Assert.True(walker.allowCheckAttack);
        Assert.Equal(ENEMYSTATE.WALK, walker.enemyState);
    }
}
