/*
 * Answers ray, swept-circle and overlap questions against the solid, moving and trigger trees. The
 * public methods only shape their arguments and go through Cast or Overlap, which sync the world,
 * clear the shared _found list and then search. A single-result call gets its answer straight from
 * that search. An all-results call leaves its hits in _found, and CopyHits or CopyColliders then
 * sorts them and copies them out. Because _found and _candidates are shared by the whole world,
 * one query must be copied out before the next begins.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hollowtide.Engine.Physics;

// Queries. Each sees every collider where its transform is at the moment of the call. Directions need not
// be unit length: distances are always world units along the direction. A cast that starts inside a
// collider hits it at distance 0. Triggers are found unless the call says TriggerQuery.Ignore. The
// all-hits forms list the nearest first (ties in the order the colliders entered the world) and never
// allocate: they fill the caller's list (cleared first) or span (the nearest that fit).
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Proxy indexes gathered from the trees. The contact search and push-out of the body solver
    /// use the same list, so its content holds only until the next gathering.
    /// </summary>
    private readonly List<int> _candidates = [];
    /// <summary>
    /// Hits of the current query, in the order the trees gave them until SortFound runs. Cast and
    /// Overlap empty it before any early return, so a rejected query copies out nothing.
    /// </summary>
    private readonly List<Found> _found = [];

    /// <summary>The nearest collider on <paramref name="mask"/> along the ray, or no hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask, TriggerQuery triggers = TriggerQuery.Include) =>
        Cast(origin, 0f, direction, distance, mask, triggers, all: false);

    /// <summary>Every collider on <paramref name="mask"/> along the ray, nearest first; returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, LayerMask mask, List<RaycastHit2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        // The returned hit is ignored: with all set, Cast returns the default value and leaves its
        // results in _found.
        Cast(origin, 0f, direction, distance, mask, triggers, all: true);
        return CopyHits(results, distance);
    }

    /// <summary>
    /// The count returned is the number written, which is less than the number found when the span
    /// is too short.
    /// </summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, LayerMask mask, Span<RaycastHit2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        Cast(origin, 0f, direction, distance, mask, triggers, all: true);
        return CopyHits(results, distance);
    }

    /// <summary>The collider nearest to <paramref name="from"/> on the segment to <paramref name="to"/>.</summary>
    public RaycastHit2D Linecast(Vector2 from, Vector2 to, LayerMask mask, TriggerQuery triggers = TriggerQuery.Include) =>
        Cast(from, 0f, to - from, Vector2.Distance(from, to), mask, triggers, all: false);

    /// <summary>
    /// The cast length is the segment's own length, so a hit's fraction runs from 0 at the start to
    /// 1 at the end. Equal end points give length 0, which becomes an overlap test at that point.
    /// </summary>
    public int LinecastAll(Vector2 from, Vector2 to, LayerMask mask, List<RaycastHit2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        var length = Vector2.Distance(from, to);
        Cast(from, 0f, to - from, length, mask, triggers, all: true);
        return CopyHits(results, length);
    }

    public int LinecastAll(Vector2 from, Vector2 to, LayerMask mask, Span<RaycastHit2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        var length = Vector2.Distance(from, to);
        Cast(from, 0f, to - from, length, mask, triggers, all: true);
        return CopyHits(results, length);
    }

    /// <summary>
    /// The first collider a circle of <paramref name="radius"/> meets when swept from <paramref name="origin"/>.
    /// With a zero direction or distance it is an overlap test whose hits carry the colliders' points nearest the centre.
    /// </summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask, TriggerQuery triggers = TriggerQuery.Include) =>
        Cast(origin, MathF.Max(0f, radius), direction, distance, mask, triggers, all: false);

    /// <summary>
    /// A negative radius is taken as 0, which turns the sweep into a plain ray.
    /// </summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask, List<RaycastHit2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        Cast(origin, MathF.Max(0f, radius), direction, distance, mask, triggers, all: true);
        return CopyHits(results, distance);
    }

    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask, Span<RaycastHit2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        Cast(origin, MathF.Max(0f, radius), direction, distance, mask, triggers, all: true);
        return CopyHits(results, distance);
    }

    /// <summary>The collider on <paramref name="mask"/> overlapping the circle whose shape lies nearest its centre, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, LayerMask mask, TriggerQuery triggers = TriggerQuery.Include) =>
        Overlap(WorldShape.Circle(point, MathF.Max(0f, radius)), mask, triggers, all: false);

    /// <summary>Every collider overlapping the circle, nearest to the centre first; returns the count.</summary>
    public int OverlapCircleAll(Vector2 point, float radius, LayerMask mask, List<Collider2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        Overlap(WorldShape.Circle(point, MathF.Max(0f, radius)), mask, triggers, all: true);
        return CopyColliders(results);
    }

    public int OverlapCircleAll(Vector2 point, float radius, LayerMask mask, Span<Collider2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        Overlap(WorldShape.Circle(point, MathF.Max(0f, radius)), mask, triggers, all: true);
        return CopyColliders(results);
    }

    /// <summary>The collider overlapping the box of <paramref name="size"/> centred on <paramref name="point"/>, turned by <paramref name="angle"/> degrees.</summary>
    public Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, LayerMask mask, TriggerQuery triggers = TriggerQuery.Include) =>
        Overlap(QueryBox(point, size, angle), mask, triggers, all: false);

    /// <summary>
    /// Results are ordered by distance from the box's centre to each shape, not from its edges.
    /// </summary>
    public int OverlapBoxAll(Vector2 point, Vector2 size, float angle, LayerMask mask, List<Collider2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        Overlap(QueryBox(point, size, angle), mask, triggers, all: true);
        return CopyColliders(results);
    }

    public int OverlapBoxAll(Vector2 point, Vector2 size, float angle, LayerMask mask, Span<Collider2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        Overlap(QueryBox(point, size, angle), mask, triggers, all: true);
        return CopyColliders(results);
    }

    /// <summary>A collider containing the point (edges count), the first to enter the world if several do.</summary>
    public Collider2D? OverlapPoint(Vector2 point, LayerMask mask, TriggerQuery triggers = TriggerQuery.Include) =>
        Overlap(WorldShape.Circle(point, 0f), mask, triggers, all: false);

    /// <summary>
    /// A point is a circle of radius 0. Overlap gives such a query distance 0 for each match, so
    /// the results come out in id order.
    /// </summary>
    public int OverlapPointAll(Vector2 point, LayerMask mask, List<Collider2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        Overlap(WorldShape.Circle(point, 0f), mask, triggers, all: true);
        return CopyColliders(results);
    }

    public int OverlapPointAll(Vector2 point, LayerMask mask, Span<Collider2D> results, TriggerQuery triggers = TriggerQuery.Include)
    {
        Overlap(WorldShape.Circle(point, 0f), mask, triggers, all: true);
        return CopyColliders(results);
    }

    /// <summary>
    /// Builds the box from half extents and the direction of its local x axis. A size of (4, -2)
    /// turned by 90 degrees gives half extents (2, 1) and, up to rounding, the axis (0, 1); the
    /// sign of the size does not matter.
    /// </summary>
    private static WorldShape QueryBox(Vector2 point, Vector2 size, float angle)
    {
        var radians = angle * Core.Angles.Deg2Rad;
        return WorldShape.Box(point, Vector2.Abs(size) * 0.5f, new Vector2(MathF.Cos(radians), MathF.Sin(radians)));
    }

    /// <summary>
    /// The final filter for a proxy that a tree or shape test has already let through: it needs a
    /// collider, a layer in the mask, a wanted trigger state and a body that is not switched off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Accepts(ref Proxy proxy, int mask, bool includeTriggers)
    {
        var collider = proxy.Collider;
        if (collider is null)
        {
            return false;
        }

        // The layer is read from the object itself. The range check must come before the shift,
        // since a shift count wraps at 32 and layer 32 would otherwise pass as layer 0.
        var layer = proxy.Object.Layer;
        if ((uint)layer >= LayerNames.Count || ((mask >> layer) & 1) == 0 || (!includeTriggers && collider.IsTrigger))
        {
            return false;
        }

        // The pattern also holds for a null body, so colliders without a body are accepted; only a
        // body with simulated off hides its colliders.
        return proxy.Body is not { simulated: false };
    }

    /// <summary>
    /// Shared by the ray, line and circle casts; a ray is a circle of radius 0. The result is the
    /// nearest hit, or the default value when nothing is hit or when all is set.
    /// </summary>
    private RaycastHit2D Cast(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask, TriggerQuery triggers, bool all)
    {
        // Must come before the trees and proxies are read, so that transforms changed since the
        // last sync are seen.
        Sync();
        _found.Clear();
        var includeTriggers = triggers == TriggerQuery.Include;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(distance))
        {
            return default;
        }

        var length = direction.Length();
        // A negative distance counts as 0 and so leads to the overlap branch below.
        var reach = MathF.Max(0f, distance);
        if (length < 1e-12f || !float.IsFinite(length) || reach == 0f)
        {
            // Nowhere to go: whatever overlaps the start is hit there.
            var unit = length >= 1e-12f && float.IsFinite(length) ? direction / length : Vector2.Zero;
            OverlapCast(origin, radius, unit, mask, includeTriggers);
            return all ? default : NearestFound(distance);
        }

        // With a unit direction, distances along the ray are world units however long the caller's
        // vector was.
        var dir = direction / length;
        if (float.IsPositiveInfinity(reach))
        {
            // An endless cast needs a finite length here, because the tree tests work with a
            // bounded reach.
            reach = FarthestReach(origin, radius);
        }

        var visitor = new CastVisitor(this, origin, dir, radius, mask.Value, includeTriggers, all);
        // Each tree starts with the reach the one before it left. If a cast of 10 hits a solid at
        // 3, the moving and trigger trees are searched only as far as 3. The visitor carries the
        // best hit across all of them, so the order of the trees does not decide the winner
        // between unequal distances.
        reach = CastThrough(_solidTree, origin, dir, reach, radius, mask, all, ref visitor);
        reach = CastThrough(_movingTree, origin, dir, reach, radius, mask, all, ref visitor);
        _triggerTree.RayCast(origin, dir, reach, radius, (uint)mask.Value, ref visitor);
        // When all hits are wanted the visitor never sets BestProxy; its results are already in
        // _found.
        if (all || visitor.BestProxy < 0)
        {
            return default;
        }

        // The fraction is taken from the caller's distance, not the shortened reach, so an endless
        // cast reports 0.
        return new RaycastHit2D(_proxies[visitor.BestProxy].Collider!, visitor.BestPoint, visitor.BestNormal,
            origin + (dir * visitor.BestDistance), visitor.BestDistance, Fraction(visitor.BestDistance, distance));
    }

    /// <summary>Casts through one tree; returns the reach left for the next (clipped at the nearest hit unless all hits are wanted).</summary>
    private static float CastThrough(DynamicTree tree, Vector2 origin, Vector2 dir, float reach, float radius, LayerMask mask, bool all, ref CastVisitor visitor)
    {
        var clip = tree.RayCast(origin, dir, reach, radius, (uint)mask.Value, ref visitor);
        // The clipped reach is used only once a hit exists. When all hits are wanted the full
        // reach goes on, as a nearer hit must not hide a farther one.
        return !all && visitor.BestProxy >= 0 ? clip : reach;
    }

    /// <summary>
    /// Treats the start as a circle cast of length 0 against each candidate, which supplies the
    /// contact point and normal that a plain overlap test would not.
    /// </summary>
    private void OverlapCast(Vector2 origin, float radius, Vector2 unit, LayerMask mask, bool includeTriggers)
    {
        var query = WorldShape.Circle(origin, radius);
        GatherCandidates(query.Bounds, mask);
        foreach (var index in _candidates)
        {
            ref var proxy = ref _proxies[index];
            if (!Accepts(ref proxy, mask.Value, includeTriggers) || !Geometry.CircleCast(proxy.Shape, origin, radius, unit, 0f, out _, out var normal, out var point))
            {
                continue;
            }

            // Without a direction, a contact point equal to the origin offers nothing to take a
            // normal from, so the normal is reported as zero. The distance is 0 and the circle's
            // centre is still the origin.
            _found.Add(new Found(index, proxy.Id, 0f, point, unit == Vector2.Zero && point == origin ? Vector2.Zero : normal, origin));
        }
    }

    /// <summary>
    /// Finds the first entry in FoundOrder with one pass instead of a sort. The entries come from
    /// OverlapCast and have distance 0, so in practice the lowest id wins.
    /// </summary>
    private RaycastHit2D NearestFound(float castLength)
    {
        if (_found.Count == 0)
        {
            return default;
        }

        var best = 0;
        var comparer = new FoundOrder();
        for (var i = 1; i < _found.Count; i++)
        {
            if (comparer.Compare(_found[i], _found[best]) < 0)
            {
                best = i;
            }
        }

        var found = _found[best];
        return new RaycastHit2D(_proxies[found.Proxy].Collider!, found.Point, found.Normal, found.Centroid, found.Distance, Fraction(found.Distance, castLength));
    }

    /// <summary>
    /// Shared by the circle, box and point overlaps. It either tracks one best proxy or, with all
    /// set, adds each match to _found and returns null.
    /// </summary>
    private Collider2D? Overlap(in WorldShape query, LayerMask mask, TriggerQuery triggers, bool all)
    {
        Sync();
        _found.Clear();
        if (!float.IsFinite(query.Center.X) || !float.IsFinite(query.Center.Y))
        {
            return null;
        }

        var includeTriggers = triggers == TriggerQuery.Include;
        var bounds = query.Bounds;
        GatherCandidates(bounds, mask);
        var bestProxy = -1;
        var bestDistance = float.PositiveInfinity;
        var bestId = int.MaxValue;
        foreach (var index in _candidates)
        {
            ref var proxy = ref _proxies[index];
            // Tests run from cheap to costly: bounds, then exact shapes, then the filters that
            // read other objects. The bounds are checked again because a tree may report more than
            // truly overlaps.
            if (!proxy.Bounds.Overlaps(bounds) || !Geometry.Overlaps(proxy.Shape, query) || !Accepts(ref proxy, mask.Value, includeTriggers))
            {
                continue;
            }

            // A point query skips the distance and uses 0, so ties fall to the id and the first
            // collider to enter the world wins. Other queries measure from the query's centre to
            // the shape.
            var distance = query.Half.X == 0f && query.Kind == ShapeKind.Circle ? 0f : Geometry.Distance(proxy.Shape, query.Center);
            if (all)
            {
                // The copying step for colliders needs only the proxy, id and distance, so the
                // contact fields stay at their defaults.
                _found.Add(new Found(index, proxy.Id, distance, default, default, default));
            }
            else if (distance < bestDistance || (distance == bestDistance && proxy.Id < bestId))
            {
                bestProxy = index;
                bestDistance = distance;
                bestId = proxy.Id;
            }
        }

        return bestProxy >= 0 ? _proxies[bestProxy].Collider : null;
    }

    /// <summary>
    /// Collects the proxies of all three trees whose layers may match. The list is cleared once,
    /// and the three queries then add to it, so its order has no meaning and callers must rank the
    /// results themselves.
    /// </summary>
    private void GatherCandidates(in Aabb bounds, LayerMask mask)
    {
        _candidates.Clear();
        _solidTree.Query(bounds, _candidates, (uint)mask.Value);
        _movingTree.Query(bounds, _candidates, (uint)mask.Value);
        _triggerTree.Query(bounds, _candidates, (uint)mask.Value);
    }

    /// <summary>A finite stand-in for an endless cast: far enough to leave every collider behind.</summary>
    private float FarthestReach(Vector2 origin, float radius)
    {
        var any = false;
        var bounds = default(Aabb);
        // Empty trees are skipped, since their bounds would not describe any collider and would
        // distort the union.
        foreach (var tree in (ReadOnlySpan<DynamicTree>)[_solidTree, _movingTree, _triggerTree])
        {
            if (!tree.IsEmpty)
            {
                bounds = any ? Aabb.Union(bounds, tree.RootBounds) : tree.RootBounds;
                any = true;
            }
        }

        // With no colliders at all the cast goes on with reach 0 and finds nothing.
        if (!any)
        {
            return 0f;
        }

        // Takes the larger offset per axis, which reaches the farthest corner of the bounds. From
        // (0, 0) with bounds (2, -1) to (10, 3) this is (10, 3), about 10.44 long; the radius and
        // 1 unit are added as a margin.
        var far = Vector2.Max(Vector2.Abs(bounds.Min - origin), Vector2.Abs(bounds.Max - origin));
        return far.Length() + radius + 1f;
    }

    /// <summary>
    /// Zero and infinite cast lengths give 0 instead of a division that has no useful result.
    /// </summary>
    private static float Fraction(float hitDistance, float castLength) =>
        float.IsFinite(castLength) && castLength > 0f ? hitDistance / castLength : 0f;

    /// <summary>
    /// The caller's list is emptied even when nothing was found, so it never keeps hits from an
    /// earlier query.
    /// </summary>
    private int CopyHits(List<RaycastHit2D> results, float castLength)
    {
        results.Clear();
        SortFound();
        foreach (var found in _found)
        {
            results.Add(ToHit(found, castLength));
        }

        return results.Count;
    }

    /// <summary>
    /// Sorting comes before cutting, so the hits that fit are the nearest: with five found and room
    /// for three, the three nearest are written and 3 is returned. Entries past the count are left
    /// untouched.
    /// </summary>
    private int CopyHits(Span<RaycastHit2D> results, float castLength)
    {
        SortFound();
        var count = Math.Min(results.Length, _found.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = ToHit(_found[i], castLength);
        }

        return count;
    }

    private int CopyColliders(List<Collider2D> results)
    {
        results.Clear();
        SortFound();
        foreach (var found in _found)
        {
            // The collider cannot be null here, because Accepts refused proxies without one before
            // they were added.
            results.Add(_proxies[found.Proxy].Collider!);
        }

        return results.Count;
    }

    /// <summary>
    /// Follows the same rule as the span form of CopyHits: sort, write what fits, and leave the
    /// rest of the span as it was.
    /// </summary>
    private int CopyColliders(Span<Collider2D> results)
    {
        SortFound();
        var count = Math.Min(results.Length, _found.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = _proxies[_found[i].Proxy].Collider!;
        }

        return count;
    }

    /// <summary>
    /// Looks the collider up by proxy index, so it must run before anything changes the proxy array
    /// that the hit was found in.
    /// </summary>
    private RaycastHit2D ToHit(in Found found, float castLength) =>
        new(_proxies[found.Proxy].Collider!, found.Point, found.Normal, found.Centroid, found.Distance, Fraction(found.Distance, castLength));

    private void SortFound()
    {
        if (_found.Count > 1)
        {
            // The library's span sort wraps the comparer in a delegate (an allocation per call); this does not.
            Sort(CollectionsMarshal.AsSpan(_found));
        }
    }

    /// <summary>
    /// Quicksort while a part holds more than 16 items, then insertion sort on what is left. The
    /// swaps do not preserve the order of equal items; the id comparison in FoundOrder is what
    /// fixes the order of equal distances.
    /// </summary>
    private static void Sort(Span<Found> items)
    {
        var order = new FoundOrder();
        while (items.Length > 16)
        {
            // The pivot is a value taken from the items, so the two inner scans below are sure to
            // meet something that stops them inside the span.
            var pivot = MedianOfThree(items[0], items[items.Length / 2], items[^1], order);
            int left = 0, right = items.Length - 1;
            while (left <= right)
            {
                while (order.Compare(items[left], pivot) < 0)
                {
                    left++;
                }

                while (order.Compare(items[right], pivot) > 0)
                {
                    right--;
                }

                // Equal items are swapped too, so both indexes advance after each swap and the
                // loop cannot stall. Afterwards items up to right are not above the pivot and
                // items from left on are not below it.
                if (left <= right)
                {
                    (items[left], items[right]) = (items[right], items[left]);
                    left++;
                    right--;
                }
            }

            // Recurse into the smaller part, loop on the larger.
            if (right + 1 < items.Length - left)
            {
                // The part passed on holds at most half the items, so the call depth stays
                // logarithmic: 1000 items nest about six deep, even with badly chosen pivots.
                Sort(items[..(right + 1)]);
                items = items[left..];
            }
            else
            {
                Sort(items[left..]);
                items = items[..(right + 1)];
            }
        }

        // Items above the current one move up a place to open its slot. Parts of length 0 or 1
        // skip the loop.
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && order.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    /// <summary>
    /// After two ordered swaps c holds the largest value, so the larger of a and b is the median.
    /// Distances 5, 1, 3 become 1, 5, 3, then 1, 3, 5, and 3 is returned.
    /// </summary>
    private static Found MedianOfThree(Found a, Found b, Found c, FoundOrder order)
    {
        if (order.Compare(a, b) > 0)
        {
            (a, b) = (b, a);
        }

        if (order.Compare(b, c) > 0)
        {
            (b, c) = (c, b);
        }

        return order.Compare(a, b) > 0 ? a : b;
    }

    /// <summary>
    /// A hit before it is copied out. Proxy is an index into the proxy array, while Id is the
    /// number used to settle ties.
    /// </summary>
    private readonly record struct Found(int Proxy, int Id, float Distance, Vector2 Point, Vector2 Normal, Vector2 Centroid);

    private readonly struct FoundOrder : IComparer<Found>
    {
        public int Compare(Found a, Found b)
        {
            // CompareTo gives a total order even for NaN, which the scans in Sort depend on to
            // stop.
            var byDistance = a.Distance.CompareTo(b.Distance);
            return byDistance != 0 ? byDistance : a.Id.CompareTo(b.Id);
        }
    }

    /// <summary>Tests the leaves a ray or swept circle reaches; keeps the nearest hit or collects them all.</summary>
    private struct CastVisitor(PhysicsWorld world, Vector2 origin, Vector2 direction, float radius, int mask, bool includeTriggers, bool all) : IRayVisitor
    {
        /// <summary>
        /// Stays at -1 until a proxy is accepted; Cast reads that as no hit.
        /// </summary>
        public int BestProxy = -1;
        public float BestDistance = float.PositiveInfinity;
        public Vector2 BestPoint;
        public Vector2 BestNormal;
        private int _bestId = int.MaxValue;

        /// <summary>
        /// The returned value is the reach the tree carries on with: the unchanged maximum after a
        /// miss, or the nearest accepted distance after a hit.
        /// </summary>
        public float Visit(int item, float maxDistance)
        {
            // Shape first, filters after: the shape lies in the proxy array, the filters sit on other objects.
            ref var proxy = ref world._proxies[item];
            float distance;
            Vector2 normal;
            Vector2 point;
            // The ray test yields no contact point, so it is worked out from the distance; the
            // circle test supplies its own, which lies on the shape and not on the path of the
            // centre.
            if (radius == 0f)
            {
                if (!Geometry.RayCast(proxy.Shape, origin, direction, maxDistance, out distance, out normal))
                {
                    return maxDistance;
                }

                point = origin + (direction * distance);
            }
            else if (!Geometry.CircleCast(proxy.Shape, origin, radius, direction, maxDistance, out distance, out normal, out point))
            {
                return maxDistance;
            }

            if (all)
            {
                if (world.Accepts(ref proxy, mask, includeTriggers))
                {
                    // The last value is the centre of the swept circle at the moment of contact.
                    world._found.Add(new Found(item, proxy.Id, distance, point, normal, origin + (direction * distance)));
                }

                return maxDistance;
            }

            // Accepts is asked only about proxies that would win. A refused proxy leaves
            // BestDistance alone, so an ignored trigger cannot shorten the cast and hide what lies
            // behind it.
            if ((distance < BestDistance || (distance == BestDistance && proxy.Id < _bestId)) && world.Accepts(ref proxy, mask, includeTriggers))
            {
                BestProxy = item;
                BestDistance = distance;
                BestPoint = point;
                BestNormal = normal;
                _bestId = proxy.Id;
            }

            return MathF.Min(BestDistance, maxDistance);
        }
    }
}
