/*
 * Represents circles and turned boxes in the plane and answers geometric queries about them:
 * bounds, containment, overlap, rays, sweeps and penetration. Box tests mostly turn points and
 * directions into the box's own frame, where the box is axis-aligned, and turn results back to
 * world directions at the end. Casting a circle reduces to a ray against a target grown by the
 * circle's radius, and sweeping two shapes reduces to a circle cast unless both are boxes.
 * Penetration covers pairs that overlap from the start. Nothing is kept between calls, and the
 * results rely on unit-length axes and ray directions.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hollowtide.Engine.Physics;

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Aabb(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;

    public Vector2 Extents => (Max - Min) * 0.5f;

    /// <summary>
    /// Edges count as inside, so a point exactly on Max is contained.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    /// <summary>
    /// Inclusive on each side, so a box contains itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(in Aabb other) => other.Min.X >= Min.X && other.Min.Y >= Min.Y && other.Max.X <= Max.X && other.Max.Y <= Max.Y;

    /// <summary>
    /// Boxes that merely share an edge or corner count as overlapping, because the comparisons are
    /// inclusive.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(in Aabb other) => other.Min.X <= Max.X && other.Max.X >= Min.X && other.Min.Y <= Max.Y && other.Max.Y >= Min.Y;

    /// <summary>
    /// Grows each side by the margin, so the width and height rise by twice that amount. A negative
    /// margin shrinks the box and can leave Min above Max, since nothing here checks for it.
    /// </summary>
    public Aabb Expanded(float margin) => new(Min - new Vector2(margin), Max + new Vector2(margin));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    public float Perimeter => 2f * ((Max.X - Min.X) + (Max.Y - Min.Y));

    public static Aabb FromCenter(Vector2 center, Vector2 extents) => new(center - extents, center + extents);
}

/// <summary>
/// The tests ask whether a shape is a Circle and treat anything else as a box, so a further kind
/// would run through the box formulas until each of those branches is extended. Circle is the zero
/// value, which makes a default WorldShape a circle of radius 0.
/// </summary>
internal enum ShapeKind : byte
{
    Circle,
    Box,
}

/// <summary>A collider's shape placed in the world: a circle, or a turned box (half sizes along its own axes).</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector2 Center;

    /// <summary>The box's x axis (unit length); its y axis is this turned a quarter left.</summary>
    public Vector2 Axis;

    /// <summary>Box: half sizes along its axes. Circle: the radius in X.</summary>
    public Vector2 Half;

    public readonly float Radius => Half.X;

    public readonly Vector2 AxisY => new(-Axis.Y, Axis.X);

    /// <summary>
    /// The radius goes into both components of Half, and the axis is set to a unit vector although
    /// a circle has no direction, so AxisY stays meaningful too.
    /// </summary>
    public static WorldShape Circle(Vector2 center, float radius) =>
        new() { Kind = ShapeKind.Circle, Center = center, Axis = Vector2.UnitX, Half = new Vector2(radius, radius) };

    /// <summary>
    /// The axis is stored as given and must already have length 1; the projections elsewhere use it
    /// without normalising.
    /// </summary>
    public static WorldShape Box(Vector2 center, Vector2 half, Vector2 axis) =>
        new() { Kind = ShapeKind.Box, Center = center, Axis = axis, Half = half };

    public readonly Aabb Bounds
    {
        get
        {
            if (Kind == ShapeKind.Circle)
            {
                return Aabb.FromCenter(Center, new Vector2(Half.X));
            }

            // Each half size is projected onto the world axes, and absolute values make the result
            // the same for every quadrant the box may be turned into. With Half (2, 1) and Axis
            // (0.6, 0.8) the extents are 2·0.6 + 1·0.8 = 2.0 and 2·0.8 + 1·0.6 = 2.2.
            var ax = MathF.Abs(Axis.X);
            var ay = MathF.Abs(Axis.Y);
            return Aabb.FromCenter(Center, new Vector2((Half.X * ax) + (Half.Y * ay), (Half.X * ay) + (Half.Y * ax)));
        }
    }

    /// <summary>
    /// Half holds half sizes, hence the factor 4 for a box: Half (2, 1) is a 4 by 2 box with area
    /// 8.
    /// </summary>
    public readonly float Area => Kind == ShapeKind.Circle ? MathF.PI * Half.X * Half.X : 4f * Half.X * Half.Y;

    /// <summary>Moment of inertia per unit mass about the shape's own centre.</summary>
    public readonly float UnitInertia => Kind == ShapeKind.Circle ? 0.5f * Half.X * Half.X : ((Half.X * Half.X) + (Half.Y * Half.Y)) / 3f;

    /// <summary>
    /// Works on a copy of the struct, so the shape it is called on stays where it was.
    /// </summary>
    public readonly WorldShape Moved(Vector2 delta)
    {
        var copy = this;
        copy.Center += delta;
        return copy;
    }

    /// <summary>
    /// Writes the corners in order around the box, starting at the negative end of both axes. The
    /// span needs room for at least four entries, or the indexing throws.
    /// </summary>
    public readonly void Corners(Span<Vector2> corners)
    {
        var x = Axis * Half.X;
        var y = AxisY * Half.Y;
        corners[0] = Center - x - y;
        corners[1] = Center + x - y;
        corners[2] = Center + x + y;
        corners[3] = Center - x + y;
    }
}

/// <summary>Exact tests between the two shape kinds: containment, overlap, rays, swept circles and boxes, penetration.</summary>
internal static class Geometry
{
    /// <summary>
    /// A ray whose component along a box axis is smaller than this is treated as parallel to that
    /// pair of faces, which avoids dividing by a value near zero in RaySlab.
    /// </summary>
    private const float Parallel = 1e-9f;

    /// <summary>Corners this close to the other box count as touching, so a box lying almost flat is held at its middle.</summary>
    private const float ContactTolerance = 0.01f;

    /// <summary>
    /// The sign tells the turn from a to b: (1, 0) with (0, 1) gives 1, the reverse order gives -1,
    /// and parallel vectors give 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>
    /// The two dot products undo the box's rotation. This keeps distances unchanged as long as the
    /// axis has unit length, which is why callers can compare local lengths with world radii.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 ToLocal(in WorldShape box, Vector2 point)
    {
        var d = point - box.Center;
        return new Vector2(Vector2.Dot(d, box.Axis), Vector2.Dot(d, box.AxisY));
    }

    /// <summary>
    /// Rotates without adding the box's centre, so it suits normals as it is; for a point the
    /// caller adds the centre itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 ToWorldDirection(in WorldShape box, Vector2 local) => (box.Axis * local.X) + (box.AxisY * local.Y);

    public static bool ContainsPoint(in WorldShape shape, Vector2 point)
    {
        if (shape.Kind == ShapeKind.Circle)
        {
            return Vector2.DistanceSquared(point, shape.Center) <= shape.Half.X * shape.Half.X;
        }

        var local = ToLocal(shape, point);
        return MathF.Abs(local.X) <= shape.Half.X && MathF.Abs(local.Y) <= shape.Half.Y;
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public static Vector2 ClosestPoint(in WorldShape shape, Vector2 point)
    {
        if (shape.Kind == ShapeKind.Circle)
        {
            var d = point - shape.Center;
            var lengthSquared = d.LengthSquared();
            var r = shape.Half.X;
            // The square root and division are reached when the point lies outside the circle, so
            // the length is above zero there, even for a circle of radius 0.
            return lengthSquared <= r * r ? point : shape.Center + (d * (r / MathF.Sqrt(lengthSquared)));
        }

        var local = ToLocal(shape, point);
        // Clamping each local coordinate separately gives the nearest point of the box, and leaves
        // an inside point unchanged.
        var clamped = Vector2.Clamp(local, -shape.Half, shape.Half);
        return shape.Center + ToWorldDirection(shape, clamped);
    }

    /// <summary>Distance from a point to the shape, 0 inside.</summary>
    public static float Distance(in WorldShape shape, Vector2 point) => Vector2.Distance(point, ClosestPoint(shape, point));

    public static bool OverlapsCircle(in WorldShape shape, Vector2 center, float radius)
    {
        if (shape.Kind == ShapeKind.Circle)
        {
            var r = shape.Half.X + radius;
            return Vector2.DistanceSquared(center, shape.Center) <= r * r;
        }

        // The comparison stays in the box's frame, since rotation does not change the distance,
        // and squared lengths save a square root. A circle that just touches counts as
        // overlapping.
        var local = ToLocal(shape, center);
        var clamped = Vector2.Clamp(local, -shape.Half, shape.Half);
        return Vector2.DistanceSquared(local, clamped) <= radius * radius;
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Circle)
        {
            return OverlapsCircle(b, a.Center, a.Half.X);
        }

        if (b.Kind == ShapeKind.Circle)
        {
            return OverlapsCircle(a, b.Center, b.Half.X);
        }

        // Two boxes are apart exactly when a gap shows on one of their four face directions, so
        // the test stops at the first positive separation. A gap of 0 is still an overlap here,
        // whereas Penetration needs a depth above 0.
        var d = b.Center - a.Center;
        return SeparationOnAxis(a, b, d, a.Axis) <= 0f && SeparationOnAxis(a, b, d, a.AxisY) <= 0f
            && SeparationOnAxis(a, b, d, b.Axis) <= 0f && SeparationOnAxis(a, b, d, b.AxisY) <= 0f;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis. The axis must have unit length for this to
    /// be a distance.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float ProjectedRadius(in WorldShape box, Vector2 axis) =>
        (box.Half.X * MathF.Abs(Vector2.Dot(box.Axis, axis))) + (box.Half.Y * MathF.Abs(Vector2.Dot(box.AxisY, axis)));

    /// <summary>
    /// Positive is the gap between the two shadows, negative is how far they overlap. Centres 5
    /// apart along the axis with projected radii 2 and 1 give 5 - 2 - 1 = 2.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SeparationOnAxis(in WorldShape a, in WorldShape b, Vector2 d, Vector2 axis) =>
        MathF.Abs(Vector2.Dot(d, axis)) - ProjectedRadius(a, axis) - ProjectedRadius(b, axis);

    /// <summary>
    /// A ray from <paramref name="origin"/> along the unit <paramref name="direction"/>. A ray starting inside
    /// the shape hits it at distance 0 with the normal against the direction.
    /// </summary>
    public static bool RayCast(in WorldShape shape, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        if (shape.Kind == ShapeKind.Circle)
        {
            return RayCircle(shape.Center, shape.Half.X, origin, direction, maxDistance, out distance, out normal);
        }

        var o = ToLocal(shape, origin);
        // The direction is only rotated, not shifted by the centre, so distances along the local
        // ray equal those along the world ray.
        var v = new Vector2(Vector2.Dot(direction, shape.Axis), Vector2.Dot(direction, shape.AxisY));
        if (!RaySlab(o, v, shape.Half, maxDistance, out distance, out var localNormal))
        {
            normal = default;
            return false;
        }

        // RaySlab leaves its normal at zero when the origin is inside, so distance 0 is what
        // selects the reversed direction instead.
        normal = distance == 0f ? -direction : ToWorldDirection(shape, localNormal);
        return true;
    }

    /// <summary>
    /// Solves the quadratic for the ray meeting the circle, with the leading term dropped because
    /// the direction has unit length. From (-3, 0) along (1, 0) to a circle of radius 1 at the
    /// origin, c = 8 and b = -3, so the discriminant is 1, the distance is 3 - 1 = 2 and the normal
    /// is (-1, 0). Callers should read the distance only on true: a hit beyond maxDistance returns
    /// false with the value still set.
    /// </summary>
    private static bool RayCircle(Vector2 center, float radius, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        var m = origin - center;
        var c = m.LengthSquared() - (radius * radius);
        if (c <= 0f)
        {
            distance = 0f;
            normal = -direction;
            return true;
        }

        var b = Vector2.Dot(m, direction);
        var discriminant = (b * b) - c;
        // With the origin outside, a positive b means the ray heads away from the centre, and a
        // negative discriminant means its line passes the circle by.
        if (b > 0f || discriminant < 0f)
        {
            distance = 0f;
            normal = default;
            return false;
        }

        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        if (distance > maxDistance)
        {
            normal = default;
            return false;
        }

        // A circle of radius 0 has no surface direction to divide out, so the reversed ray
        // direction stands in as the normal.
        normal = radius > 0f ? (m + (direction * distance)) / radius : -direction;
        return true;
    }

    /// <summary>Ray against a box centred on the origin in its own frame; an origin inside gives distance 0.</summary>
    private static bool RaySlab(Vector2 o, Vector2 v, Vector2 half, float maxDistance, out float distance, out Vector2 localNormal)
    {
        localNormal = default;
        distance = 0f;
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y)
        {
            return true;
        }

        // The ray is inside the box while it is between both pairs of faces at once: tMin collects
        // the latest entry and tMax the earliest exit. With half (1, 1), o (-3, 0) and v (1, 0),
        // the x faces give 2 and 4, the y axis is parallel and inside its faces, and the hit is at
        // 2 with normal (-1, 0).
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        if (MathF.Abs(v.X) < Parallel)
        {
            if (MathF.Abs(o.X) > half.X)
            {
                return false;
            }
        }
        else
        {
            var inverse = 1f / v.X;
            var t1 = (-half.X - o.X) * inverse;
            var t2 = (half.X - o.X) * inverse;
            var sign = -1f;
            // Travelling in the negative direction meets the positive face first, so the times
            // swap and the normal flips to face the ray.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            tMin = t1;
            tMax = t2;
            localNormal = new Vector2(sign, 0f);
        }

        if (MathF.Abs(v.Y) < Parallel)
        {
            if (MathF.Abs(o.Y) > half.Y)
            {
                return false;
            }
        }
        else
        {
            var inverse = 1f / v.Y;
            var t1 = (-half.Y - o.Y) * inverse;
            var t2 = (half.Y - o.Y) * inverse;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The later entry decides which face was hit. On an exact tie at a corner the x normal
            // is kept.
            if (t1 > tMin)
            {
                tMin = t1;
                localNormal = new Vector2(0f, sign);
            }

            tMax = MathF.Min(tMax, t2);
        }

        // An entry after the exit means the ray misses the corner, and a negative entry means the
        // box lies behind the origin.
        if (tMin > tMax || tMin < 0f || tMin > maxDistance)
        {
            return false;
        }

        distance = tMin;
        return true;
    }

    /// <summary>
    /// A circle of <paramref name="radius"/> swept from <paramref name="origin"/> along the unit direction.
    /// Reports the travel of the centre, the shape's normal at the contact and the contact point on the shape.
    /// A circle that starts overlapping hits at distance 0; the point is then the shape's point nearest the centre.
    /// </summary>
    public static bool CircleCast(in WorldShape shape, Vector2 origin, float radius, Vector2 direction, float maxDistance,
        out float distance, out Vector2 normal, out Vector2 point)
    {
        // This has to come first: the ray tests below start from a circle clear of the shape.
        if (OverlapsCircle(shape, origin, radius))
        {
            distance = 0f;
            point = ClosestPoint(shape, origin);
            var away = origin - point;
            var length = away.Length();
            // When the centre is inside the shape the nearest point is the centre itself, so there
            // is no outward direction and the reversed travel is used. With a zero direction that
            // normal is zero too.
            normal = length > 1e-6f ? away / length : -direction;
            return true;
        }

        if (direction == Vector2.Zero)
        {
            distance = 0f;
            normal = default;
            point = default;
            return false;
        }

        if (shape.Kind == ShapeKind.Circle)
        {
            if (!RayCircle(shape.Center, shape.Half.X + radius, origin, direction, maxDistance, out distance, out normal))
            {
                point = default;
                return false;
            }

            // The normal was found on the enlarged circle, but it points the same way on the real
            // one, so scaling it by the shape's own radius gives the surface point.
            point = shape.Center + (normal * shape.Half.X);
            return true;
        }

        var o = ToLocal(shape, origin);
        var v = new Vector2(Vector2.Dot(direction, shape.Axis), Vector2.Dot(direction, shape.AxisY));
        var half = shape.Half;
        // Growing the box by the radius turns the circle into a ray. This is exact along the faces
        // but too large at the corners, where the true outline is rounded; the corner check below
        // settles those.
        if (!RaySlab(o, v, half + new Vector2(radius), maxDistance, out distance, out var localNormal))
        {
            point = default;
            normal = default;
            return false;
        }

        var q = o + (v * distance);
        Vector2 localPoint;
        if (MathF.Abs(q.X) > half.X && MathF.Abs(q.Y) > half.Y)
        {
            // The fattened box was entered at a corner: the rounded corner decides.
            var corner = new Vector2(MathF.CopySign(half.X, q.X), MathF.CopySign(half.Y, q.Y));
            // The cast restarts from o, not q, so the distance is the whole travel. With half (1,
            // 1), radius 0.5, o (-3, 1.4) and v (1, 0), the grown box is entered at 1.5, but the
            // circle around corner (-1, 1) is met at 2 - 0.3 = 1.7 with normal (-0.6, 0.8).
            // Missing this circle means missing the box, as the way from the corner square to the
            // box leads through it.
            if (!RayCircle(corner, radius, o, v, maxDistance, out distance, out localNormal))
            {
                point = default;
                normal = default;
                return false;
            }

            localPoint = corner;
        }
        else
        {
            // Steps back from the circle's centre by its radius to reach the face; the clamp
            // removes rounding drift.
            localPoint = Vector2.Clamp(q - (localNormal * radius), -half, half);
        }

        normal = ToWorldDirection(shape, localNormal);
        point = shape.Center + ToWorldDirection(shape, localPoint);
        return true;
    }

    /// <summary>
    /// Sweeps <paramref name="moving"/> by <paramref name="displacement"/> against a still <paramref name="target"/>.
    /// Returns the first fraction of the move (0..1) at which they touch, the target's normal there (pointing
    /// towards the moving shape) and a contact point. Shapes that already overlap are left to
    /// <see cref="Penetration"/>: this reports no hit for them.
    /// </summary>
    public static bool Sweep(in WorldShape moving, Vector2 displacement, in WorldShape target, out float fraction, out Vector2 normal, out Vector2 point)
    {
        fraction = 0f;
        normal = default;
        point = default;
        var length = displacement.Length();
        // Too short a move has no usable direction to divide out. Overlaps counts touching, so
        // shapes already in contact report no hit here either.
        if (length < 1e-9f || Overlaps(moving, target))
        {
            return false;
        }

        var direction = displacement / length;
        if (moving.Kind == ShapeKind.Circle)
        {
            if (!CircleCast(target, moving.Center, moving.Half.X, direction, length, out var distance, out normal, out point))
            {
                return false;
            }

            fraction = distance / length;
            return true;
        }

        if (target.Kind == ShapeKind.Circle)
        {
            // The same meeting seen from the circle: it moves back along the box's path.
            if (!CircleCast(moving, target.Center, target.Half.X, -direction, length, out var distance, out var boxNormal, out var boxPoint))
            {
                return false;
            }

            // The circle cast gives the normal from the box towards the circle, and a point on the
            // box at its starting place. The normal is therefore reversed, and the point is
            // carried along by the distance travelled. A box of half (1, 1) at the origin moving
            // 10 along x towards a circle of radius 1 at (5, 0) travels 3: fraction 0.3, normal
            // (-1, 0), point (4, 0).
            fraction = distance / length;
            normal = -boxNormal;
            point = boxPoint + (direction * distance);
            return true;
        }

        return SweepBoxes(moving, displacement, target, out fraction, out normal, out point);
    }

    /// <summary>
    /// Finds, for each of the four face directions, the span of the move during which the shadows
    /// overlap; the boxes touch when the last of these begins, provided none has ended. Times are
    /// fractions of the displacement. The out values carry meaning only on true, as the normal may
    /// already be set when a later axis rules the hit out.
    /// </summary>
    private static bool SweepBoxes(in WorldShape a, Vector2 displacement, in WorldShape b, out float fraction, out Vector2 normal, out Vector2 point)
    {
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        normal = default;
        point = default;
        fraction = 0f;
        Span<Vector2> axes = [a.Axis, a.AxisY, b.Axis, b.AxisY];
        for (var i = 0; i < 4; i++)
        {
            var axis = axes[i];
            var ca = Vector2.Dot(a.Center, axis);
            var ra = ProjectedRadius(a, axis);
            var cb = Vector2.Dot(b.Center, axis);
            var rb = ProjectedRadius(b, axis);
            var speed = Vector2.Dot(displacement, axis);
            float enter, exit;
            Vector2 axisNormal;
            if (ca + ra < cb - rb)
            {
                // A gap on this axis that is not closing can never shut, so one such axis rules
                // out the whole sweep.
                if (speed <= 0f)
                {
                    return false;
                }

                // With a at 0, b at 5, both projected radii 1 and a speed of 10, the shadows meet
                // at (4 - 1) / 10 = 0.3 and part at (6 + 1) / 10 = 0.7.
                enter = (cb - rb - (ca + ra)) / speed;
                exit = (cb + rb - (ca - ra)) / speed;
                axisNormal = -axis;
            }
            else if (ca - ra > cb + rb)
            {
                if (speed >= 0f)
                {
                    return false;
                }

                enter = (cb + rb - (ca - ra)) / speed;
                exit = (cb - rb - (ca + ra)) / speed;
                axisNormal = axis;
            }
            else
            {
                enter = float.NegativeInfinity;
                // The shadows overlap from the start, so this axis limits only the exit: the
                // moment a slides past b's far or near side, or never when it does not move along
                // the axis.
                exit = speed > 0f ? (cb + rb - (ca - ra)) / speed : speed < 0f ? (cb - rb - (ca + ra)) / speed : float.PositiveInfinity;
                axisNormal = default;
            }

            // The axis that closes last is the one the boxes meet on, so it supplies the normal.
            // Ties keep the earlier axis, with a's own axes first.
            if (enter > tEnter)
            {
                tEnter = enter;
                normal = axisNormal;
            }

            tExit = MathF.Min(tExit, exit);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        // Above 1 the contact lies beyond the end of the move. A negative value means no axis had
        // a gap, which leaves no entry to report.
        if (tEnter < 0f || tEnter > 1f)
        {
            return false;
        }

        fraction = tEnter;
        // The corners are compared with a moved to the moment of touch, because at its starting
        // place they would still be clear of b.
        point = ContactPoint(a.Moved(displacement * tEnter), b, ContactTolerance);
        return true;
    }

    /// <summary>
    /// How deep <paramref name="a"/> sits in <paramref name="b"/>: the normal (from b towards a) along which
    /// moving a by <paramref name="depth"/> separates them, and a contact point.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector2 normal, out float depth, out Vector2 point)
    {
        normal = default;
        depth = 0f;
        point = default;
        if (a.Kind == ShapeKind.Circle && b.Kind == ShapeKind.Circle)
        {
            var d = a.Center - b.Center;
            var distance = d.Length();
            depth = a.Half.X + b.Half.X - distance;
            if (depth <= 0f)
            {
                return false;
            }

            // Coinciding centres give no direction, so a fixed one is chosen to let the pair still
            // be separated.
            normal = distance > 1e-6f ? d / distance : Vector2.UnitY;
            point = b.Center + (normal * b.Half.X);
            return true;
        }

        if (a.Kind == ShapeKind.Circle)
        {
            return CircleInBox(a.Center, a.Half.X, b, out normal, out depth, out point);
        }

        if (b.Kind == ShapeKind.Circle)
        {
            // The box and circle swap roles here, so the normal comes back pointing from a to b
            // and is reversed to keep the promised direction.
            if (!CircleInBox(b.Center, b.Half.X, a, out var n, out depth, out point))
            {
                return false;
            }

            normal = -n;
            return true;
        }

        var between = a.Center - b.Center;
        depth = float.PositiveInfinity;
        Span<Vector2> axes = [a.Axis, a.AxisY, b.Axis, b.AxisY];
        foreach (var axis in axes)
        {
            // The axis with the smallest overlap is the shortest way out, and its sign is chosen
            // to point from b towards a. One axis without overlap proves the boxes apart and ends
            // the search.
            var overlap = ProjectedRadius(a, axis) + ProjectedRadius(b, axis) - MathF.Abs(Vector2.Dot(between, axis));
            if (overlap <= 0f)
            {
                depth = 0f;
                return false;
            }

            if (overlap < depth)
            {
                depth = overlap;
                normal = Vector2.Dot(between, axis) >= 0f ? axis : -axis;
            }
        }

        point = ContactPoint(a, b, ContactTolerance);
        return true;
    }

    private static bool CircleInBox(Vector2 center, float radius, in WorldShape box, out Vector2 normal, out float depth, out Vector2 point)
    {
        var local = ToLocal(box, center);
        var clamped = Vector2.Clamp(local, -box.Half, box.Half);
        // Clamping changes the centre exactly when it lies outside the box, and then the offset
        // from the nearest point gives both the normal and the depth.
        if (clamped != local)
        {
            var away = local - clamped;
            var distance = away.Length();
            depth = radius - distance;
            if (depth <= 0f)
            {
                normal = default;
                point = default;
                return false;
            }

            normal = ToWorldDirection(box, away / distance);
            point = box.Center + ToWorldDirection(box, clamped);
            return true;
        }

        // The centre is inside: leave by the nearest face.
        var dx = box.Half.X - MathF.Abs(local.X);
        var dy = box.Half.Y - MathF.Abs(local.Y);
        Vector2 localNormal;
        Vector2 localPoint;
        // The depth is the way to the nearest face plus the radius, so that the whole circle
        // clears it. With half (2, 1), a local centre (1.5, 0) and radius 0.5, dx = 0.5 beats dy =
        // 1: the normal is (1, 0), the depth 1 and the point (2, 0). Equal distances choose the y
        // face.
        if (dx < dy)
        {
            localNormal = new Vector2(local.X >= 0f ? 1f : -1f, 0f);
            localPoint = new Vector2(localNormal.X * box.Half.X, local.Y);
            depth = dx + radius;
        }
        else
        {
            localNormal = new Vector2(0f, local.Y >= 0f ? 1f : -1f);
            localPoint = new Vector2(local.X, localNormal.Y * box.Half.Y);
            depth = dy + radius;
        }

        normal = ToWorldDirection(box, localNormal);
        point = box.Center + ToWorldDirection(box, localPoint);
        return true;
    }

    /// <summary>The middle of the corners of either box that lie in (or within <paramref name="tolerance"/> of) the other.</summary>
    private static Vector2 ContactPoint(in WorldShape a, in WorldShape b, float tolerance)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        var sum = Vector2.Zero;
        var count = 0;
        // The shape is a struct, so this copy can be enlarged without changing the caller's b.
        var inflatedB = b;
        inflatedB.Half += new Vector2(tolerance);
        a.Corners(corners);
        foreach (var corner in corners)
        {
            if (ContainsPoint(inflatedB, corner))
            {
                sum += corner;
                count++;
            }
        }

        var inflatedA = a;
        inflatedA.Half += new Vector2(tolerance);
        b.Corners(corners);
        foreach (var corner in corners)
        {
            if (ContainsPoint(inflatedA, corner))
            {
                sum += corner;
                count++;
            }
        }

        // Boxes crossed like a plus sign overlap with no corner inside the other, so the midpoint
        // between each box's point nearest the other's centre is used, which also avoids dividing
        // by a zero count.
        return count > 0 ? sum / count : (ClosestPoint(b, a.Center) + ClosestPoint(a, b.Center)) * 0.5f;
    }
}
