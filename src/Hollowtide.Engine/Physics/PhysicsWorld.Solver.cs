/*
 * Moves one body through a physics step and resolves its contacts. StepBody refreshes the mass
 * data, turns forces into velocity, and lets Sweep advance the body from contact to contact; Place
 * then writes the transform and PushOut removes leftover overlap. Sweep finds contacts with
 * EarliestContact, and both it and PushOut hand them to ApplyContact, which changes velocities but
 * not positions. The body's solid proxies are held in the shared _bodyShapes list, so bodies must
 * be stepped one at a time. Kinematic bodies only move and turn, without any contact response.
 */
using System.Numerics;

namespace Hollowtide.Engine.Physics;

// Bodies. A dynamic body sweeps its solid colliders along its motion and stops at the first solid it would
// touch (so no speed carries it through a thin floor), takes an impulse there (bounce and friction), goes
// on with the time left, turns, and is then pushed out of anything it still overlaps.
public sealed partial class PhysicsWorld
{
    /// <summary>The gap a body keeps from what it rests on; also how far ahead it looks for contacts.</summary>
    private const float Skin = 0.005f;

    /// <summary>Approach speeds below this do not bounce, so resting bodies come to rest.</summary>
    private const float BounceThreshold = 1f;

    /// <summary>
    /// Limits the contacts handled in one step. Time still left after the last one is dropped, so
    /// the body stops short instead of passing through.
    /// </summary>
    private const int SweepIterations = 4;
    private const float MaxTurn = MathF.PI / 2f;
    /// <summary>
    /// A second round is needed because leaving one shape can push the body into another.
    /// </summary>
    private const int PushIterations = 2;

    /// <summary>
    /// Proxy indexes of the solid colliders of the body being stepped, refilled by
    /// CollectSolidShapes.
    /// </summary>
    private readonly List<int> _bodyShapes = [];

    /// <summary>
    /// Works out inverse mass, centre of mass and inertia by spreading the mass over the collider
    /// areas. It does nothing until MassDirty is set.
    /// </summary>
    internal void EnsureMass(Rigidbody2D body)
    {
        if (!body.MassDirty)
        {
            return;
        }

        Sync();
        body.MassDirty = false;
        body.MassUsed = body.mass;
        body.FreezeUsed = body.freezeRotation;
        // The floor keeps the inverse finite: a mass of 0 counts as 0.0001, with an inverse of
        // 10000.
        var mass = MathF.Max(body.mass, 1e-4f);
        body.InverseMass = 1f / mass;
        var origin = body.Position;
        var totalArea = 0f;
        var weighted = Vector2.Zero;
        // Triggers carry mass only when the body has no solid collider; otherwise adding a large
        // trigger zone would shift the balance point.
        var solidOnly = HasSolid(body);
        foreach (var collider in body.Colliders)
        {
            if (collider.ProxyIndex < 0 || (solidOnly && collider.IsTrigger))
            {
                continue;
            }

            ref var shape = ref _proxies[collider.ProxyIndex].Shape;
            totalArea += shape.Area;
            weighted += shape.Center * shape.Area;
        }

        if (totalArea <= 1e-12f)
        {
            // No shape to spread the mass over: it turns like a disc of radius 1.
            body.CenterOffset = Vector2.Zero;
            body.InertiaValue = 0.5f * mass;
        }
        else
        {
            var center = weighted / totalArea;
            var inertia = 0f;
            foreach (var collider in body.Colliders)
            {
                if (collider.ProxyIndex < 0 || (solidOnly && collider.IsTrigger))
                {
                    continue;
                }

                ref var shape = ref _proxies[collider.ProxyIndex].Shape;
                var share = mass * shape.Area / totalArea;
                // Parallel axis rule: each shape adds its own inertia plus its mass times the
                // squared distance to the common centre. Two equal shapes sharing mass 2, each 1
                // unit from the centre, add 2 to their own inertias.
                inertia += share * (shape.UnitInertia + Vector2.DistanceSquared(shape.Center, center));
            }

            // The offset is kept in world axes, which is why Place has to rotate it whenever the
            // body turns.
            body.CenterOffset = center - origin;
            body.InertiaValue = MathF.Max(inertia, 1e-6f);
        }

        // An inverse of 0 acts as infinite inertia, so contacts and torque cannot turn a frozen
        // body.
        body.InverseInertia = body.freezeRotation ? 0f : 1f / body.InertiaValue;
    }

    private static bool HasSolid(Rigidbody2D body)
    {
        foreach (var collider in body.Colliders)
        {
            if (!collider.IsTrigger && collider.ProxyIndex >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private void StepBody(Rigidbody2D body, float dt)
    {
        // Forces given to a body that does not step are discarded, so they do not burst out when
        // it becomes active again.
        if (!body.simulated || body.bodyType == RigidbodyType2D.Static || !body.IsActiveAndEnabled)
        {
            body.PendingForce = Vector2.Zero;
            body.PendingTorque = 0f;
            return;
        }

        if (body.Transform.Version != body.WrittenVersion)
        {
            // Moved by other code since the last step: that is where the body is now.
            body.MassDirty = true;
        }

        EnsureMass(body);
        var position = body.Position;
        var velocity = body.Velocity;
        var spin = body.AngularSpeed;
        // Moves at its set velocity, with no gravity, drag or contacts applied to it.
        if (body.bodyType == RigidbodyType2D.Kinematic)
        {
            Place(body, position + (velocity * dt), body.freezeRotation ? 0f : spin * dt);
            return;
        }

        // Velocity is updated before the move that uses it, so this step already travels at the
        // new speed.
        velocity += ((Gravity * body.gravityScale) + (body.PendingForce * body.InverseMass)) * dt;
        spin += body.PendingTorque * body.InverseInertia * dt;
        body.PendingForce = Vector2.Zero;
        body.PendingTorque = 0f;
        // Dividing by 1 + dt * drag can slow the body but never reverse it, however large the
        // drag. With dt 0.02 and drag 5 the factor is 1 / 1.1, about 0.91.
        velocity *= 1f / (1f + (dt * MathF.Max(0f, body.linearDrag)));
        spin *= 1f / (1f + (dt * MathF.Max(0f, body.angularDrag)));
        if (body.freezeRotation)
        {
            spin = 0f;
        }

        // A NaN or infinite speed would spread to the transform, so the body is brought to rest
        // instead.
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(spin))
        {
            velocity = Vector2.Zero;
            spin = 0f;
        }

        // Stored before the sweep, because Sweep and ApplyContact read and change the speeds on
        // the body itself.
        body.Velocity = velocity;
        body.AngularSpeed = spin;
        CollectSolidShapes(body);
        var moved = _bodyShapes.Count == 0 ? velocity * dt : Sweep(body, position, dt);
        // At most a quarter turn a step: faster spins are slowed to that, as a step could not show them.
        var turn = body.AngularSpeed * dt;
        // The spin is read after the sweep, since contacts may have changed it. At 100 radians a
        // second and dt 0.02 the turn would be 2; it is cut to about 1.571 and the speed to about
        // 78.5.
        if (MathF.Abs(turn) > MaxTurn)
        {
            body.AngularSpeed *= MaxTurn / MathF.Abs(turn);
            turn = MathF.CopySign(MaxTurn, turn);
        }

        Place(body, position + moved, turn);
        if (_bodyShapes.Count > 0)
        {
            PushOut(body);
        }
    }

    /// <summary>
    /// Syncs first so the proxies match the place last written, which PushOut needs at the start of
    /// each round.
    /// </summary>
    private void CollectSolidShapes(Rigidbody2D body)
    {
        Sync();
        _bodyShapes.Clear();
        foreach (var collider in body.Colliders)
        {
            if (!collider.IsTrigger && collider.ProxyIndex >= 0)
            {
                _bodyShapes.Add(collider.ProxyIndex);
            }
        }
    }

    /// <summary>Moves the body's shapes along its velocity for the step, stopping and bouncing at contacts; returns the total move.</summary>
    private Vector2 Sweep(Rigidbody2D body, Vector2 start, float dt)
    {
        var moved = Vector2.Zero;
        var remaining = dt;
        // Holds one contact normal per iteration, so its size must match the loop limit.
        Span<Vector2> touched = stackalloc Vector2[SweepIterations];
        var touchedCount = 0;
        for (var iteration = 0; iteration < SweepIterations && remaining > 0f; iteration++)
        {
            // Slide along what was touched this step, even where a spin keeps the touching point clear of it.
            var step = body.Velocity * remaining;
            // Removes the part of the step that points into a touched surface. A step of (1, -1)
            // against the normal (0, 1) becomes (1, 0).
            for (var i = 0; i < touchedCount; i++)
            {
                var into = Vector2.Dot(step, touched[i]);
                if (into < 0f)
                {
                    step -= touched[i] * into;
                }
            }

            var length = step.Length();
            if (length < 1e-7f)
            {
                break;
            }

            var direction = step / length;
            // Looks one skin farther than the step, so a surface just past its end is met now and
            // the gap is kept.
            var reach = length + Skin;
            if (!EarliestContact(body, moved, direction * reach, out var fraction, out var normal, out var point, out var own, out var other))
            {
                moved += step;
                break;
            }

            // Stops one skin before the contact, and never moves backwards. With a step of 1 the
            // reach is 1.005; contact at fraction 0.5 gives a travel of 0.4975.
            var travel = MathF.Max(0f, (fraction * reach) - Skin);
            moved += direction * travel;
            var center = start + moved + body.CenterOffset;
            // The contact point was found at the full swept distance, so it is shifted by the same
            // amount the body stops short.
            ApplyContact(body, center, _proxies[other].Body, normal, point + (direction * (travel - (fraction * reach))), Friction(own, other), Bounce(own, other), allowBounce: true);
            touched[touchedCount++] = normal;
            // Only the share of time actually travelled is used up: after 0.4975 of a step of 1,
            // about half the time is left for the new velocity.
            remaining *= 1f - MathF.Min(1f, travel / length);
        }

        return moved;
    }

    /// <summary>
    /// Finds the first solid that any of the body's shapes meets along the displacement. The
    /// fraction is relative to that displacement, and equal fractions go to the lower id.
    /// </summary>
    private bool EarliestContact(Rigidbody2D body, Vector2 offset, Vector2 displacement, out float fraction, out Vector2 normal, out Vector2 point, out int ownShape, out int other)
    {
        fraction = float.PositiveInfinity;
        normal = default;
        point = default;
        ownShape = -1;
        other = -1;
        var otherId = int.MaxValue;
        foreach (var own in _bodyShapes)
        {
            // The proxies still stand where the step began, because the transform is written only
            // after the sweep; the offset adds the distance moved so far.
            var shape = _proxies[own].Shape.Moved(offset);
            var start = shape.Bounds;
            var end = new Aabb(start.Min + displacement, start.Max + displacement);
            _candidates.Clear();
            // Start and end bounds are joined so that nothing in between is missed. The trigger
            // tree is left out because triggers do not block.
            _solidTree.Query(Aabb.Union(start, end), _candidates);
            _movingTree.Query(Aabb.Union(start, end), _candidates);
            var layer = _proxies[own].Layer;
            foreach (var index in _candidates)
            {
                ref var target = ref _proxies[index];
                if (!Blocks(body, layer, ref target))
                {
                    continue;
                }

                if (Geometry.Sweep(shape, displacement, target.Shape, out var f, out var n, out var p) && (f < fraction || (f == fraction && target.Id < otherId)))
                {
                    fraction = f;
                    normal = n;
                    point = p;
                    ownShape = own;
                    other = index;
                    otherId = target.Id;
                }
            }
        }

        return other >= 0;
    }

    /// <summary>
    /// Rejects triggers, the body's own colliders, bodies that are switched off and layer pairs set
    /// not to collide. A collider without a body does block.
    /// </summary>
    private bool Blocks(Rigidbody2D body, int layer, ref Proxy target) =>
        target.Collider is { IsTrigger: false } && target.Body != body && target.Body is not { simulated: false } && GetLayerCollision(layer, target.Object.Layer);

    /// <summary>Separates the body from whatever it still overlaps (after turning, or after being placed inside something).</summary>
    private void PushOut(Rigidbody2D body)
    {
        for (var iteration = 0; iteration < PushIterations; iteration++)
        {
            CollectSolidShapes(body);
            var push = Vector2.Zero;
            foreach (var own in _bodyShapes)
            {
                // Starts from the push found for earlier shapes, as the shapes all move together.
                var shape = _proxies[own].Shape.Moved(push);
                var layer = _proxies[own].Layer;
                _candidates.Clear();
                _solidTree.Query(shape.Bounds, _candidates);
                _movingTree.Query(shape.Bounds, _candidates);
                foreach (var index in _candidates)
                {
                    ref var target = ref _proxies[index];
                    if (!Blocks(body, layer, ref target) || !Geometry.Penetration(shape, target.Shape, out var normal, out var depth, out var point))
                    {
                        continue;
                    }

                    // Adds half a skin beyond the depth, so a depth of 0.02 moves the body 0.0225
                    // and leaves a small gap.
                    var correction = normal * (depth + (Skin * 0.5f));
                    push += correction;
                    shape = shape.Moved(correction);
                    // Bounce is off here, so being pushed out of an overlap does not throw the
                    // body away. The push is added to the position because the transform has not
                    // moved yet.
                    ApplyContact(body, body.Position + push + body.CenterOffset, target.Body, normal, point + correction, Friction(own, index), 0f, allowBounce: false);
                }
            }

            if (push == Vector2.Zero)
            {
                return;
            }

            // Written before the next round, whose sync then reads the corrected shapes.
            Place(body, body.Position + push, 0f);
        }
    }

    /// <summary>
    /// Geometric mean: 0.4 and 0.9 give 0.6, and a frictionless side makes the pair frictionless.
    /// </summary>
    private float Friction(int own, int other) =>
        MathF.Sqrt(MathF.Max(0f, _proxies[own].Collider!.friction) * MathF.Max(0f, _proxies[other].Collider!.friction));

    /// <summary>
    /// The bouncier collider decides for the pair.
    /// </summary>
    private float Bounce(int own, int other) => MathF.Max(_proxies[own].Collider!.bounciness, _proxies[other].Collider!.bounciness);

    /// <summary>The impulse that stops approach along <paramref name="normal"/> at the point (with bounce), then friction along the surface.</summary>
    private static void ApplyContact(Rigidbody2D body, Vector2 center, Rigidbody2D? other, Vector2 normal, Vector2 point, float friction, float bounce, bool allowBounce)
    {
        // Only a registered, simulated dynamic body takes the opposite impulse; anything else acts
        // as if it had infinite mass.
        var dynamicOther = other is { bodyType: RigidbodyType2D.Dynamic, simulated: true, Registered: true } ? other : null;
        var ra = point - center;
        var rb = other is null ? Vector2.Zero : point - (other.Position + other.CenterOffset);
        // A kinematic body's velocity still counts although it takes no impulse, so a moving
        // platform can drag what rests on it.
        var relative = PointVelocity(body, ra) - (other is null || other.bodyType == RigidbodyType2D.Static ? Vector2.Zero : PointVelocity(other, rb));
        var approach = Vector2.Dot(relative, normal);
        float jn;
        if (approach < 0f)
        {
            var restitution = allowBounce && -approach > BounceThreshold ? bounce : 0f;
            var normalMass = EffectiveMass(body, ra, normal) + (dynamicOther is null ? 0f : EffectiveMass(dynamicOther, rb, normal));
            // Mass 2 hitting a static floor head-on at 3 with bounce 0.5 gives 1.5 * 3 / 0.5 = 9,
            // which changes the velocity by 4.5 and sends the body off at 1.5.
            jn = -(1f + restitution) * approach / normalMass;
            Apply(body, ra, normal * jn);
            if (dynamicOther is not null)
            {
                Apply(dynamicOther, rb, normal * -jn);
            }
        }
        else
        {
            // A spin can carry the touching point clear while the body itself still drives into the surface
            // (one contact point stands in for a whole edge): stop that drive through the centre instead.
            var drive = Vector2.Dot(body.Velocity - (dynamicOther?.Velocity ?? Vector2.Zero), normal);
            if (drive >= 0f)
            {
                return;
            }

            jn = -drive / (body.InverseMass + (dynamicOther?.InverseMass ?? 0f));
            Apply(body, Vector2.Zero, normal * jn);
            if (dynamicOther is not null)
            {
                Apply(dynamicOther, Vector2.Zero, normal * -jn);
            }
        }

        var tangent = new Vector2(-normal.Y, normal.X);
        // Measured again because the normal impulse has just changed the velocities.
        relative = PointVelocity(body, ra) - (other is null || other.bodyType == RigidbodyType2D.Static ? Vector2.Zero : PointVelocity(other, rb));
        var slide = Vector2.Dot(relative, tangent);
        var tangentMass = EffectiveMass(body, ra, tangent) + (dynamicOther is null ? 0f : EffectiveMass(dynamicOther, rb, tangent));
        // Friction can at most cancel the slide, and is capped in proportion to the normal
        // impulse: friction 0.5 with an impulse of 9 allows 4.5 either way.
        var limit = friction * jn;
        var jt = Math.Clamp(-slide / tangentMass, -limit, limit);
        Apply(body, ra, tangent * jt);
        if (dynamicOther is not null)
        {
            Apply(dynamicOther, rb, tangent * -jt);
        }
    }

    /// <summary>
    /// Adds the speed due to spin at offset r from the centre of mass, at right angles to r.
    /// </summary>
    private static Vector2 PointVelocity(Rigidbody2D body, Vector2 r) => body.Velocity + new Vector2(-body.AngularSpeed * r.Y, body.AngularSpeed * r.X);

    /// <summary>
    /// Returns the inverse of the mass felt at the point, which is why callers divide by it. A
    /// longer lever arm raises the value, as the body gives way by turning.
    /// </summary>
    private static float EffectiveMass(Rigidbody2D body, Vector2 r, Vector2 direction)
    {
        var arm = Geometry.Cross(r, direction);
        return body.InverseMass + (body.InverseInertia * arm * arm);
    }

    private static void Apply(Rigidbody2D body, Vector2 r, Vector2 impulse)
    {
        body.Velocity += impulse * body.InverseMass;
        body.AngularSpeed += body.InverseInertia * Geometry.Cross(r, impulse);
    }

    /// <summary>Writes the body's new place: a move of its object and a turn about its centre of mass.</summary>
    private void Place(Rigidbody2D body, Vector2 position, float turn)
    {
        // The position passed in is that of the object's origin, not of its centre of mass.
        var transform = body.Transform;
        if (turn != 0f)
        {
            var (sin, cos) = MathF.SinCos(turn);
            var offset = body.CenterOffset;
            var turned = new Vector2((offset.X * cos) - (offset.Y * sin), (offset.X * sin) + (offset.Y * cos));
            // Shifts the origin so the centre of mass stays put. With offset (1, 0) a quarter turn
            // gives (0, 1), and the origin moves by (1, -1).
            position += offset - turned;
            body.CenterOffset = turned;
            transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn) * transform.Rotation;
        }

        var current = transform.Position;
        // An unchanged position is not written, so a resting body leaves its transform alone; the
        // depth coordinate is kept.
        if (current.X != position.X || current.Y != position.Y)
        {
            transform.Position = new Vector3(position, current.Z);
        }

        // Recorded after both writes, so the next StepBody does not take this move for one made by
        // other code.
        body.WrittenVersion = transform.Version;
    }
}
