/*
 * Checks the physics world's point, ray, line, circle and box queries against a small fixed scene
 * whose answers can be worked out by hand. The constructor builds that scene anew for each test,
 * and the table in Cases feeds one theory that compares the name of the collider found. Other
 * tests change transforms, layers or enabled states and query again, mostly without a step
 * between, because queries must see such changes at once. Two tests use a world of their own: one
 * compares random queries with a full scan, the other checks the order of many hits.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Engine.Tests.Physics;

public sealed class QueryTests
{
    private const int Walls = 3;
    private const int CrowdLayer = 5;

    private static readonly LayerMask s_all = LayerMask.Everything;

    private readonly PhysicsFixture _f = new();

    public QueryTests()
    {
        // box: [-1, 1]²; ring: circle r 1 at (5, 0); diamond: 2×2 box turned 45° at (0, 5);
        // mirrored: facing left at (10, 0), a 1×1 box offset (1, 0) that the mirror puts at (9, 0);
        // big: circle r 0.5 on an object scaled 2 at (0, -5); wall: on layer 3 at (20, 0).
        _f.Box("box", Vector2.Zero, new Vector2(2f, 2f));
        _f.Circle("ring", new Vector2(5f, 0f), 1f);
        _f.Box("diamond", new Vector2(0f, 5f), new Vector2(2f, 2f), angle: 45f);
        var mirrored = _f.Box("mirrored", new Vector2(10f, 0f), Vector2.One);
        mirrored.Offset = new Vector2(1f, 0f);
        // The half turn about Y negates local X, so the offset (1, 0) lands at 10 - 1 = 9 and the
        // box covers x from 8.5 to 9.5.
        mirrored.Transform.Rotation = Angles.FromEuler(0f, 180f, 0f);
        var big = _f.Circle("big", new Vector2(0f, -5f), 0.5f);
        big.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        _f.Box("wall", new Vector2(20f, 0f), new Vector2(1f, 4f), layer: Walls);
    }

    /// <summary>
    /// The data is static and cannot reach the fixture, so each case takes the world as an
    /// argument. Pairs of cases bracket a limit. The diamond holds points with |x| + |y - 5| up to
    /// √2 ≈ 1.414: (0, 6.3) gives 1.3 and is inside, (0.75, 5.75) gives 1.5 and is only in the
    /// bounds. Its right corner is at x ≈ 1.414, so a cast circle of radius 0.5 touches it from x =
    /// 1.85 (0.436 away) but not from 1.95 (0.536). Touching exactly counts: 2.25 - 1 = 1.25.
    /// </summary>
    public static TheoryData<string, Func<PhysicsWorld, Collider2D?>, string?> Cases => new()
    {
        { "point inside", w => w.OverlapPoint(new(0.5f, 0.5f), s_all), "box" },
        { "point on the edge", w => w.OverlapPoint(new(1f, 0.3f), s_all), "box" },
        { "point just outside", w => w.OverlapPoint(new(1.001f, 0f), s_all), null },
        { "point in a turned box", w => w.OverlapPoint(new(0f, 6.3f), s_all), "diamond" },
        { "point in a turned box's corner of bounds only", w => w.OverlapPoint(new(0.75f, 5.75f), s_all), null },
        { "mirrored offset lands left of the object", w => w.OverlapPoint(new(9f, 0f), s_all), "mirrored" },
        { "mirrored offset is not right of it", w => w.OverlapPoint(new(11f, 0f), s_all), null },
        { "scaled circle grows", w => w.OverlapPoint(new(0f, -4.05f), s_all), "big" },
        { "ray hits", w => w.Raycast(new(-5f, 0f), new(1f, 0f), 10f, s_all).Collider, "box" },
        { "ray reaching the face exactly", w => w.Raycast(new(-5f, 0f), new(1f, 0f), 4f, s_all).Collider, "box" },
        { "ray stops short", w => w.Raycast(new(-5f, 0f), new(1f, 0f), 3.9f, s_all).Collider, null },
        { "a long direction does not lengthen the ray", w => w.Raycast(new(-5f, 0f), new(10f, 0f), 3.9f, s_all).Collider, null },
        { "a short direction does not shorten it", w => w.Raycast(new(-5f, 0f), new(0.1f, 0f), 4.5f, s_all).Collider, "box" },
        { "ray on the wrong layer", w => w.Raycast(new(15f, 0f), new(1f, 0f), 10f, ~LayerMask.Of(Walls)).Collider, null },
        { "ray on the right layer", w => w.Raycast(new(15f, 0f), new(1f, 0f), 10f, LayerMask.Of(Walls)).Collider, "wall" },
        { "ray from inside", w => w.Raycast(Vector2.Zero, new(0f, 1f), 1f, s_all).Collider, "box" },
        { "ray passing a turned box's bounds corner", w => w.Raycast(new(-3f, 6.3f), new(1f, 0f), 2.8f, s_all).Collider, null },
        { "endless ray", w => w.Raycast(new(-100f, 0f), new(1f, 0f), float.PositiveInfinity, s_all).Collider, "box" },
        { "line short of the box", w => w.Linecast(new(-5f, 0f), new(-1.01f, 0f), s_all).Collider, null },
        { "line into the box", w => w.Linecast(new(-5f, 0f), new(-0.99f, 0f), s_all).Collider, "box" },
        { "circle cast down onto the ring", w => w.CircleCast(new(5f, 5f), 0.5f, new(0f, -1f), 10f, s_all).Collider, "ring" },
        { "circle cast passing beside the ring", w => w.CircleCast(new(6.6f, 5f), 0.5f, new(0f, -1f), 10f, s_all).Collider, null },
        { "circle cast grazing a turned box's corner", w => w.CircleCast(new(1.85f, 8f), 0.5f, new(0f, -1f), 4f, s_all).Collider, "diamond" },
        { "circle cast just missing it", w => w.CircleCast(new(1.95f, 8f), 0.5f, new(0f, -1f), 4f, s_all).Collider, null },
        { "circle touching an edge", w => w.OverlapCircle(new(2.25f, 0f), 1.25f, s_all), "box" },
        { "circle just apart", w => w.OverlapCircle(new(2.25f, 0f), 1.24f, s_all), null },
        { "circle nearest wins", w => w.OverlapCircle(new(3.2f, 0f), 2.5f, s_all), "ring" },
        { "box touching a circle", w => w.OverlapBox(new(3f, 0f), new(2f, 0.5f), 0f, s_all), "ring" },
        { "upright query box over a corner", w => w.OverlapBox(new(1.45f, 1.45f), new(1f, 1f), 0f, s_all), "box" },
        { "the same box turned clears it", w => w.OverlapBox(new(1.45f, 1.45f), new(1f, 1f), 45f, s_all), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Queries_find_what_lies_there(string name, Func<PhysicsWorld, Collider2D?> query, string? expected)
    {
        // The message carries the case name, which a plain equality check would not show. It is
        // built whether or not the check passes, so the query runs twice and must not change the
        // world.
        Assert.True(expected == query(_f.World)?.Name, $"{name}: expected {expected ?? "nothing"}, found {query(_f.World)?.Name ?? "nothing"}");
    }

    [Fact]
    public void A_hit_reports_point_normal_distance_fraction_and_object()
    {
        // The direction's length of 3 must not matter: the ray runs 8 units, meets the face x = -1
        // after 4, and so reports the fraction 4 / 8 = 0.5.
        var hit = _f.World.Raycast(new Vector2(-5f, 0.5f), new Vector2(3f, 0f), 8f, s_all);
        Assert.Equal("box", hit.GameObject?.Name);
        Assert.Same(hit.Collider!.Transform, hit.Transform);
        Assert.Equal(new Vector2(-1f, 0.5f), hit.Point);
        Assert.Equal(new Vector2(-1f, 0f), hit.Normal);
        Assert.Equal(4f, hit.Distance, 5);
        Assert.Equal(0.5f, hit.Fraction, 5);

        // The diamond's top corner is at y = 5 + √2, so a ray from y = 10 travels 5 - √2 ≈ 3.586
        // to it.
        var down = _f.World.Raycast(new Vector2(0f, 10f), new Vector2(0f, -2f), 10f, s_all);
        Assert.Equal("diamond", down.Collider?.Name);
        Assert.Equal(5f - MathF.Sqrt(2f), down.Distance, 4);

        // Point and Centroid differ for a circle cast: the ring is touched at its top, y = 1,
        // while the moving centre stops one radius higher at 1.5, having travelled 5 - 1.5 = 3.5.
        var cast = _f.World.CircleCast(new Vector2(5f, 5f), 0.5f, new Vector2(0f, -1f), 10f, s_all);
        Assert.Equal(3.5f, cast.Distance, 4);
        Assert.Equal(new Vector2(5f, 1f), cast.Point);
        Assert.Equal(new Vector2(0f, 1f), cast.Normal);
        Assert.Equal(new Vector2(5f, 1.5f), cast.Centroid);
    }

    [Fact]
    public void A_cast_of_no_length_reports_what_overlaps_with_the_nearest_points()
    {
        var hits = new List<RaycastHit2D>();
        // The circle's centre is 1.5 from both the box's face at x = 1 and the ring's edge at x =
        // 4, so a radius of 1.6 overlaps both. With no direction to travel in, each distance is 0
        // and Point is the nearest point on the collider.
        var count = _f.World.CircleCastAll(new Vector2(2.5f, 0f), 1.6f, Vector2.Zero, 0f, s_all, hits);

        Assert.Equal(2, count);
        Assert.Equal(["box", "ring"], hits.Select(h => h.Collider!.Name));
        Assert.Equal(new Vector2(1f, 0f), hits[0].Point);
        Assert.Equal(new Vector2(4f, 0f), hits[1].Point);
        Assert.All(hits, h => Assert.Equal(0f, h.Distance));
    }

    [Fact]
    public void All_hits_come_nearest_first_and_a_short_span_keeps_the_nearest()
    {
        var list = new List<RaycastHit2D>();
        // The ray enters the four at x = -1, 4, 8.5 and 19.5, that is after 9, 14, 18.5 and 29.5
        // units. The diamond and the big circle lie off this line.
        Assert.Equal(4, _f.World.RaycastAll(new Vector2(-10f, 0f), Vector2.UnitX, 40f, s_all, list));
        Assert.Equal(["box", "ring", "mirrored", "wall"], list.Select(h => h.Collider!.Name));

        // Four colliders lie on the way back but the span has room for two. The nearest two must
        // be kept whatever order the search finds them in, and the result counts what was written,
        // not what was crossed.
        Span<RaycastHit2D> two = new RaycastHit2D[2];
        Assert.Equal(2, _f.World.RaycastAll(new Vector2(30f, 0f), -Vector2.UnitX, 40f, s_all, two));
        Assert.Equal("wall", two[0].Collider!.Name);
        Assert.Equal("mirrored", two[1].Collider!.Name);

        // The null entry proves that the query clears the list before filling it. The ring's edge
        // is 1 away and the box's 2, so the ring comes first although it was made later.
        var colliders = new List<Collider2D> { null! };
        Assert.Equal(2, _f.World.OverlapCircleAll(new Vector2(3f, 0f), 2.1f, s_all, colliders));
        Assert.Equal(["ring", "box"], colliders.Select(c => c.Name));
    }

    [Fact]
    public void Triggers_are_found_unless_the_query_ignores_them()
    {
        _f.Circle("pickup", new Vector2(0f, 20f), 0.5f, trigger: true);

        Assert.Equal("pickup", _f.World.OverlapPoint(new Vector2(0f, 20f), s_all)?.Name);
        Assert.Null(_f.World.OverlapPoint(new Vector2(0f, 20f), s_all, TriggerQuery.Ignore));
        // The hit itself serves as the condition: one without a collider counts as false.
        Assert.False(_f.World.Raycast(new Vector2(-5f, 20f), Vector2.UnitX, 10f, s_all, TriggerQuery.Ignore));
    }

    [Fact]
    public void Queries_see_a_transform_moved_since_the_last_step_and_colliders_on_moved_parents()
    {
        var box = _f.World.OverlapPoint(Vector2.Zero, s_all)!;
        var parent = _f.Object("parent", new Vector2(50f, 50f));
        var child = _f.Object("child", Vector2.Zero, parent: parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        child.AddComponent<CircleCollider2D>().Radius = 0.25f;
        // The step lets the world take in the starting positions, so the moves below must replace
        // places it already knows.
        _f.Step();

        box.Transform.Position = new Vector3(30f, 30f, 0f);
        // Only the parent is written. The child keeps its local (1, 0), so its circle goes from
        // (51, 50) to (-29, -30), and the last check makes sure that nothing is left at the old
        // place.
        parent.Transform.Position = new Vector3(-30f, -30f, 0f);

        Assert.Null(_f.World.OverlapPoint(Vector2.Zero, s_all));
        Assert.Same(box, _f.World.OverlapPoint(new Vector2(30.9f, 29.1f), s_all));
        Assert.Equal("child", _f.World.OverlapPoint(new Vector2(-29f, -30f), s_all)?.Name);
        Assert.Null(_f.World.OverlapPoint(new Vector2(51f, 50f), s_all));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_leave_the_world_and_come_back()
    {
        var box = _f.World.OverlapPoint(Vector2.Zero, s_all)!;

        // Disabling the collider and deactivating its object are separate ways out of the world.
        // Each must work without a step, and the same collider instance must come back.
        box.Enabled = false;
        Assert.Null(_f.World.OverlapPoint(Vector2.Zero, s_all));
        box.Enabled = true;
        Assert.Same(box, _f.World.OverlapPoint(Vector2.Zero, s_all));

        box.GameObject.SetActive(false);
        Assert.Null(_f.World.OverlapPoint(Vector2.Zero, s_all));
        box.GameObject.SetActive(true);
        Assert.Same(box, _f.World.OverlapPoint(Vector2.Zero, s_all));

        _f.Runtime.Destroy(box.GameObject);
        // Destruction, unlike the two switches above, is given a step before the result is
        // checked.
        _f.Step();
        Assert.Null(_f.World.OverlapPoint(Vector2.Zero, s_all));
    }

    [Fact]
    public void Layer_changes_and_unsimulated_bodies_are_respected_at_once()
    {
        var box = _f.World.OverlapPoint(Vector2.Zero, s_all)!;
        box.GameObject.Layer = Walls;
        // The mask holds every layer but Walls, so the box must drop out as soon as its layer
        // changes, even though it has not moved.
        Assert.Null(_f.World.OverlapPoint(Vector2.Zero, ~LayerMask.Of(Walls)));

        var body = _f.Body(box, RigidbodyType2D.Kinematic);
        // Switching off simulation takes the body's collider out of queries while both components
        // stay enabled.
        body.simulated = false;
        Assert.Null(_f.World.OverlapPoint(Vector2.Zero, s_all));
        body.simulated = true;
        Assert.Same(box, _f.World.OverlapPoint(Vector2.Zero, s_all));
    }

    [Fact]
    public void A_masked_cast_through_a_crowd_of_other_layers_finds_its_layer_and_follows_layer_changes_at_once()
    {
        // The crowd's centres run from x = 30 to 39.95 in steps of 0.05, so the ray crosses 200
        // circles of the wrong layer before the target's face at 44.5.
        var crowd = Enumerable.Range(0, 200).Select(i => _f.Circle($"c{i}", new Vector2(30f + (i * 0.05f), 10f), 0.5f, layer: CrowdLayer)).ToList();
        var target = _f.Box("target", new Vector2(45f, 10f), Vector2.One, layer: Walls);
        var walls = LayerMask.Of(Walls);

        Assert.Same(target, _f.World.Raycast(new Vector2(25f, 10f), Vector2.UnitX, 30f, walls).Collider);
        // With the crowd's own mask the nearest is the first circle, entered at x = 29.5.
        Assert.Equal(crowd[0], _f.World.Raycast(new Vector2(25f, 10f), Vector2.UnitX, 30f, LayerMask.Of(CrowdLayer)).Collider);

        // No step between: the change of layer is seen by the very next query, both ways.
        target.GameObject.Layer = CrowdLayer;
        crowd[150].GameObject.Layer = Walls;
        Assert.Same(crowd[150], _f.World.Raycast(new Vector2(25f, 10f), Vector2.UnitX, 30f, walls).Collider);
        // Circle 150 is centred at 30 + 150 × 0.05 = 37.5. Its neighbours overlap the same spot,
        // so only the mask can single it out.
        Assert.Same(crowd[150], _f.World.OverlapCircle(new Vector2(37.5f, 10f), 0.1f, walls));
        Assert.Null(_f.World.OverlapPoint(new Vector2(45f, 10f), walls));
    }

    [Fact]
    public void A_collider_deep_in_a_hierarchy_follows_every_move_of_its_root_made_between_queries()
    {
        var root = _f.Object("root", new Vector2(60f, 0f));
        var arm = _f.Object("arm", Vector2.Zero, parent: root.Transform);
        var hand = _f.Object("hand", new Vector2(1f, 0f), parent: arm.Transform).AddComponent<CircleCollider2D>();
        var handVersion = hand.Transform.Version;
        var sibling = _f.Object("sibling", Vector2.Zero);
        // An object outside the hierarchy serves as a control: its version must stay the same
        // while the root moves.
        var siblingVersion = sibling.Transform.Version;

        // Nothing reads a matrix between the moves: the arm stays stale all along, and the hand must still hear.
        for (var x = 61f; x < 64f; x += 1f)
        {
            root.Transform.Position = new Vector3(x, 0f, 0f);
            root.Transform.Position = new Vector3(x, 3f, 0f);
            // The hand sits 1 to the right of the root, so after both moves it must be at (x + 1,
            // 3), not at the height of the first move.
            Assert.Same(hand, _f.World.OverlapPoint(new Vector2(x + 1f, 3f), s_all));
            Assert.NotEqual(handVersion, hand.Transform.Version);
            handVersion = hand.Transform.Version;
        }

        Assert.Equal(siblingVersion, sibling.Transform.Version);
    }

    [Fact]
    public void Bounds_follow_turns_and_are_known_while_disabled()
    {
        var diamond = (BoxCollider2D)_f.World.OverlapPoint(new Vector2(0f, 5f), s_all)!;
        // A 2×2 box turned by 45° reaches half its diagonal, √2 ≈ 1.414, from its centre on each
        // axis, so its bounds are about 2.828 wide.
        var half = MathF.Sqrt(2f);
        Assert.Equal(-half, diamond.Bounds.Min.X, 4);
        Assert.Equal(5f + half, diamond.Bounds.Max.Y, 4);

        diamond.Enabled = false;
        Assert.Equal(2f * half, diamond.Bounds.Size.X, 4);
    }

    [Fact]
    public void The_tree_answers_like_a_full_scan_in_a_crowded_world_that_moves()
    {
        // A fresh fixture leaves out the constructor's scene, so the list below names every
        // collider in this world and can serve as the full scan.
        var f = new PhysicsFixture();
        var random = new Random(11);
        var colliders = new List<Collider2D>();
        for (var i = 0; i < 400; i++)
        {
            var at = new Vector2(random.NextSingle() * 60f, random.NextSingle() * 60f);
            colliders.Add(i % 2 == 0
                ? f.Box($"b{i}", at, new Vector2(0.2f + (random.NextSingle() * 2f), 0.2f + (random.NextSingle() * 2f)), random.NextSingle() * 360f, layer: i % 4)
                : f.Circle($"c{i}", at, 0.1f + random.NextSingle(), layer: i % 4, trigger: i % 3 == 0));
        }

        var found = new List<Collider2D>();
        var hits = new List<RaycastHit2D>();
        // Layer 2 is masked out. Layers follow i % 4, so half of the boxes drop out while the
        // circles, on layers 1 and 3, all stay.
        var mask = ~LayerMask.Of(2);
        for (var round = 0; round < 200; round++)
        {
            // Some colliders move, some go and come back, grow, shrink or turn into triggers and back, between the queries.
            for (var m = 0; m < 10; m++)
            {
                var c = colliders[random.Next(colliders.Count)];
                c.Transform.Position += new Vector3((random.NextSingle() - 0.5f) * 3f, (random.NextSingle() - 0.5f) * 3f, 0f);
                // Each of the ten picks has already moved by up to 1.5 per axis; the first four
                // also get a change of state or shape. Size and radius are scaled by 0.5 to 1.5,
                // so they never reach zero in one change.
                switch (m)
                {
                    case 0: c.Enabled = !c.Enabled; break;
                    case 1: c.IsTrigger = !c.IsTrigger; break;
                    case 2: c.Offset = new Vector2(random.NextSingle() - 0.5f, 0f); break;
                    case 3 when c is BoxCollider2D box: box.Size *= 0.5f + random.NextSingle(); break;
                    case 3 when c is CircleCollider2D circle: circle.Radius *= 0.5f + random.NextSingle(); break;
                }
            }

            // The reference answer tests each live collider's current shape directly and does not
            // use the tree. Disabled colliders and masked layers must be left out here, since the
            // query leaves them out as well.
            var live = colliders.Where(c => c.IsInWorld && mask.Contains(c.GameObject.Layer)).ToList();
            var point = new Vector2(random.NextSingle() * 60f, random.NextSingle() * 60f);
            var radius = random.NextSingle() * 4f;
            f.World.OverlapCircleAll(point, radius, mask, found);
            var expected = live.Where(c => Geometry.OverlapsCircle(c.ComputeShape(), point, radius)).ToHashSet();
            // Compared as sets, because here only membership matters; the order of ray hits is
            // checked separately below.
            Assert.Equal(expected, found.ToHashSet());

            var direction = Vector2.Normalize(new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            f.World.RaycastAll(point, direction, 30f, mask, hits);
            var crossed = live.Where(c => Geometry.RayCast(c.ComputeShape(), point, direction, 30f, out _, out _)).ToHashSet();
            Assert.Equal(crossed, hits.Select(h => h.Collider!).ToHashSet());
            Assert.True(hits.Zip(hits.Skip(1)).All(pair => pair.First.Distance <= pair.Second.Distance), "hits out of order");
            // The single-hit query must agree with the head of the full list, and find nothing
            // when that list is empty.
            var first = f.World.Raycast(point, direction, 30f, mask);
            Assert.Equal(hits.Count > 0 ? hits[0].Collider : null, first.Collider);
            // Stepping just once in 20 rounds means that most queries meet changes no step has
            // processed.
            if (round % 20 == 0)
            {
                f.Step();
            }
        }
    }

    [Fact]
    public void A_long_row_of_hits_comes_back_in_order()
    {
        var f = new PhysicsFixture();
        // Shuffles the posts the same way on every run. Since 61 is prime, i × 37 mod 61 differs
        // for each i, and the order begins 0, 33, 5. Hits therefore cannot come back sorted merely
        // because the posts were created in order.
        var order = Enumerable.Range(0, 60).OrderBy(i => (i * 37) % 61).ToList();
        foreach (var i in order)
        {
            f.Box($"post{i:00}", new Vector2(i * 2f, 0f), Vector2.One);
        }

        var hits = new List<RaycastHit2D>();
        // The posts stand 2 apart and are 1 wide, so each is entered at its own distance; the last
        // begins at x = 117.5, well within the ray's reach of 195.
        f.World.RaycastAll(new Vector2(-5f, 0f), Vector2.UnitX, 200f, LayerMask.Everything, hits);

        Assert.Equal(Enumerable.Range(0, 60).Select(i => $"post{i:00}"), hits.Select(h => h.Collider!.Name));
    }
}
