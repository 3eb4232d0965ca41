/*
 * Checks how rigid bodies move, collide and come to rest in the 2D physics world. Tests build
 * colliders through PhysicsFixture, attach a body, set its velocity or apply forces, and advance
 * the world with Step or RunSeconds. The expected values are worked out by hand from a physics
 * step of 0.02 s, so a different step length would change many of them. Contacts are judged by
 * ranges, since a resting body may settle slightly off the exact height.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Engine.Tests.Physics;

public sealed class BodyTests
{
    private readonly PhysicsFixture _f = new();

    /// <summary>A floor 0.2 thick whose top is at y = 0.</summary>
    private BoxCollider2D Floor(float width = 200f) => _f.Box("floor", new Vector2(0f, -0.1f), new Vector2(width, 0.2f));

    [Fact]
    public void A_thrown_grenade_flies_lands_and_comes_to_rest_on_the_floor()
    {
        Floor();
        // With a radius of 0.15 the centre lies at y = 0.15 when the grenade touches the floor,
        // which is where the limits below come from.
        var grenade = _f.Circle("grenade", new Vector2(0f, 1f), 0.15f);
        grenade.bounciness = 0.3f;
        var body = _f.Body(grenade);
        body.angularDrag = 2f;
        body.linearDrag = 0.5f;
        body.Velocity = new Vector2(5f, 10f);
        body.AddTorque(100f);

        var highest = 0f;
        var lowest = float.MaxValue;
        for (var i = 0; i < 400; i++)
        {
            _f.Step();
            highest = MathF.Max(highest, body.Position.Y);
            lowest = MathF.Min(lowest, body.Position.Y);
        }

        // Up 3.83 from the throw height (10 u/s against gravity and a drag of 0.5), never into the floor, then still on it.
        Assert.InRange(highest, 4.7f, 4.9f);
        Assert.True(lowest >= 0.15f - 0.01f, $"sank to {lowest}");
        Assert.InRange(body.Position.Y, 0.15f, 0.16f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.InRange(body.Position.X, 5f, 40f);
        var restingAt = body.Position;
        // Fifty more steps catch a body that looks still at one moment but goes on creeping.
        _f.Step(50);
        Assert.True(Vector2.Distance(restingAt, body.Position) < 0.02f);
    }

    /// <summary>
    /// In one step of 0.02 s a body at 120 u/s covers 2.4 units, twelve times the floor's thickness
    /// of 0.2, so a check at the end of each step alone would miss the floor.
    /// </summary>
    [Theory]
    [InlineData("circle", 30f)]
    [InlineData("box", 30f)]
    [InlineData("circle", 120f)]
    [InlineData("turned box", 45f)]
    public void A_fast_body_does_not_pass_through_a_thin_floor(string shape, float speed)
    {
        Floor();
        Collider2D collider = shape == "circle"
            ? _f.Circle("ball", new Vector2(0f, 3f), 0.05f)
            : _f.Box("crate", new Vector2(0f, 3f), new Vector2(0.1f, 0.1f), angle: shape == "turned box" ? 30f : 0f);
        var body = _f.Body(collider);
        // Without gravity the body meets the floor at just the speed the case names.
        body.gravityScale = 0f;
        body.Velocity = new Vector2(3f, -speed);

        var lowest = float.MaxValue;
        for (var i = 0; i < 50; i++)
        {
            _f.Step();
            lowest = MathF.Min(lowest, collider.Bounds.Min.Y);
        }

        Assert.True(lowest > -0.01f, $"{shape} at {speed} u/s went down to {lowest}");
        // A body that never came near the floor would also pass the check above, so this one asks
        // that it ended close to it.
        Assert.True(collider.Bounds.Min.Y < 0.5f, "bounced away instead of meeting the floor");
    }

    [Fact]
    public void A_bouncy_ball_bounces_and_a_dull_one_does_not()
    {
        Floor();
        var bouncy = _f.Circle("bouncy", new Vector2(0f, 2f), 0.25f);
        bouncy.bounciness = 0.8f;
        var dull = _f.Circle("dull", new Vector2(3f, 2f), 0.25f);
        var a = _f.Body(bouncy);
        var b = _f.Body(dull);

        // Both balls fall 1.75 units and arrive at about 5.9 u/s. A bounciness of 0.8 sends the
        // first up at well over 2 u/s, while the dull one may show at most a slight push out of
        // the floor.
        var bouncyRose = false;
        var dullRose = false;
        for (var i = 0; i < 60; i++)
        {
            _f.Step();
            bouncyRose |= a.Velocity.Y > 2f;
            dullRose |= b.Velocity.Y > 0.5f;
        }

        Assert.True(bouncyRose);
        Assert.False(dullRose);
    }

    [Fact]
    public void A_box_dropped_on_its_corner_topples_and_lies_flat()
    {
        Floor();
        var crate = _f.Box("crate", new Vector2(0f, 2f), new Vector2(0.6f, 0.6f), angle: 30f);
        var body = _f.Body(crate);

        _f.RunSeconds(4f);

        // A flat box of side 0.6 has its centre at 0.3; balanced on a corner it would be at about
        // 0.42.
        Assert.InRange(body.Position.Y, 0.3f, 0.31f);
        Assert.True(body.Velocity.Length() < 0.1f && MathF.Abs(body.AngularVelocity) < 10f, $"{body.Velocity} {body.AngularVelocity}");
        // A square lies flat on any of its four sides, so only the remainder of a quarter turn
        // counts, and 89 degrees is as flat as 1.
        var angle = body.Rotation % 90f;
        Assert.True(angle < 2f || angle > 88f, $"rests at {body.Rotation}°");
    }

    [Fact]
    public void Forces_push_over_a_step_and_impulses_kick_at_once()
    {
        var pushed = _f.Body(_f.Circle("pushed", Vector2.Zero, 0.5f));
        var kicked = _f.Body(_f.Circle("kicked", new Vector2(5f, 0f), 0.5f));
        pushed.gravityScale = 0f;
        kicked.gravityScale = 0f;
        pushed.mass = 2f;
        kicked.mass = 2f;

        // A force waits for the next step and gives 10 / 2 * 0.02 = 0.1 u/s, while an impulse of
        // the same size gives 10 / 2 = 5 u/s at once.
        pushed.AddForce(new Vector2(10f, 0f));
        kicked.AddForce(new Vector2(10f, 0f), ForceMode2D.Impulse);
        Assert.Equal(Vector2.Zero, pushed.Velocity);
        Assert.Equal(5f, kicked.Velocity.X, 5);

        _f.Step();
        Assert.Equal(0.1f, pushed.Velocity.X, 5);
        // The speed stays at 0.1 because a force lasts for one step only; a lasting push has to be
        // added again before each step.
        _f.Step();
        Assert.Equal(0.1f, pushed.Velocity.X, 5);
        Assert.Equal(5f + (0.02f * 2f * 5f), kicked.Position.X, 4);
    }

    [Fact]
    public void A_relative_force_follows_the_turn_and_the_mirror()
    {
        var thrower = _f.Body(_f.Circle("thrown", Vector2.Zero, 0.2f));
        thrower.gravityScale = 0f;
        thrower.Transform.Rotation = Angles.AboutZ(90f);
        // A quarter turn sends the body's own x axis to world +y. The impulse acts at once, so no
        // step is needed to read the result.
        thrower.AddRelativeForce(new Vector2(1f, 0f), ForceMode2D.Impulse);
        Assert.Equal(0f, thrower.Velocity.X, 4);
        Assert.True(thrower.Velocity.Y > 0.9f);

        var mirrored = _f.Body(_f.Circle("mirrored", new Vector2(5f, 0f), 0.2f));
        mirrored.Transform.Rotation = Angles.FromEuler(0f, 180f, 0f);
        mirrored.AddRelativeForce(new Vector2(1f, 0f), ForceMode2D.Impulse);
        Assert.True(mirrored.Velocity.X < -0.9f);
    }

    [Fact]
    public void Torque_spins_a_body_by_its_inertia_unless_rotation_is_frozen()
    {
        var disc = _f.Body(_f.Circle("disc", Vector2.Zero, 0.5f));
        disc.gravityScale = 0f;
        disc.angularDrag = 0f;
        // A disc has the inertia m * r² / 2, here 1 * 0.25 / 2 = 0.125. An impulse of 1 then gives
        // 1 / 0.125 = 8 rad/s, kept in degrees as about 458 per second, and five steps (0.1 s)
        // turn the disc by about 45.8 degrees.
        Assert.Equal(0.125f, disc.Inertia, 4);
        disc.AddTorque(1f, ForceMode2D.Impulse);
        Assert.Equal(8f * Angles.Rad2Deg, disc.AngularVelocity, 2);
        _f.Step(5);
        Assert.Equal(Angles.Wrap(8f * Angles.Rad2Deg * 0.1f), disc.Rotation, 1);

        var frozen = _f.Body(_f.Circle("frozen", new Vector2(3f, 0f), 0.5f));
        frozen.gravityScale = 0f;
        frozen.freezeRotation = true;
        frozen.AddTorque(100f);
        _f.Step(5);
        Assert.Equal(0f, frozen.Rotation);
    }

    [Fact]
    public void Kinematic_bodies_move_by_velocity_alone_and_static_or_unsimulated_ones_stay()
    {
        // Gravity is left on and a large force is added, yet the lift must rise by exactly 2 u/s *
        // 1 s.
        var lift = _f.Body(_f.Box("lift", Vector2.Zero, Vector2.One), RigidbodyType2D.Kinematic);
        lift.Velocity = new Vector2(0f, 2f);
        lift.AddForce(new Vector2(1000f, 0f));
        var post = _f.Body(_f.Box("post", new Vector2(5f, 0f), Vector2.One), RigidbodyType2D.Static);
        var parked = _f.Body(_f.Circle("parked", new Vector2(-5f, 0f), 0.5f));
        parked.simulated = false;

        _f.RunSeconds(1f);

        Assert.Equal(new Vector2(0f, 2f), lift.Position, new Vector2Tolerance(1e-3f));
        Assert.Equal(new Vector2(5f, 0f), post.Position);
        Assert.Equal(new Vector2(-5f, 0f), parked.Position);
    }

    [Fact]
    public void Drag_slows_a_body_and_a_moved_transform_is_its_new_place()
    {
        var puck = _f.Body(_f.Circle("puck", Vector2.Zero, 0.5f));
        puck.gravityScale = 0f;
        puck.linearDrag = 1f;
        puck.Velocity = new Vector2(10f, 0f);
        _f.Step();
        // Drag divides the speed by 1 + drag * step instead of subtracting from it, so one step
        // leaves 10 / 1.02 = 9.80.
        Assert.Equal(10f / 1.02f, puck.Velocity.X, 3);

        // The next step starts from the assigned place and keeps the speed: 10 / 1.02² * 0.02 =
        // 0.19, so the puck is near x = 100.19.
        puck.Transform.Position = new Vector3(100f, 7f, 0f);
        _f.Step();
        Assert.Equal(7f, puck.Position.Y, 4);
        Assert.InRange(puck.Position.X, 100.15f, 100.25f);
        // The query must find the collider at the new place, so a moved transform has to reach the
        // world's lookup as well.
        Assert.Same(puck.GetComponent<CircleCollider2D>(), _f.World.OverlapPoint(puck.Position, LayerMask.Everything));
    }

    [Fact]
    public void A_body_with_a_child_collider_carries_it_and_bodies_only_move_in_physics_steps()
    {
        Floor();
        var crate = _f.Object("crate", new Vector2(0f, 2f));
        var body = crate.AddComponent<Rigidbody2D>();
        var child = _f.Object("shell", Vector2.Zero, parent: crate.Transform);
        // Only the child has a collider. Its half height of 0.25 is where the parent body comes to
        // rest.
        child.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);

        // A frame of 0.01 s is shorter than one physics step, so none runs and the body has not
        // yet begun to fall.
        _f.Runtime.Frame(0.01f);
        Assert.Equal(2f, body.Position.Y);

        _f.RunSeconds(2f);
        Assert.InRange(body.Position.Y, 0.25f, 0.26f);
        Assert.Same(body, child.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors that lie within a given distance of each other.
    /// </summary>
    private sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
