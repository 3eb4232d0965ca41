/*
 * Times the same overlap and ray queries on two physics engines, and circle casts and whole steps
 * on ours alone. Setup does the untimed work: it generates a seeded Scene, loads its shapes into
 * our world and into AetherQueries, and builds a second world of ours that only the step
 * benchmarks advance. A query benchmark runs the whole query list per invocation and returns its
 * hit count, which keeps the work from being optimised away and lets the engines be compared. The
 * fixed seeds give the same shapes and queries on every run with the same collider count.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Hollowtide.Bench;

/// <summary>
/// One world of boxes (some turned) and circles at a constant density, built both in our engine and in
/// Aether.Physics2D: each query is timed on both, Aether's the baseline, so the Ratio column reads ours
/// against Aether's (below 1 is faster), and the Growth column reads each against itself at 2,000
/// colliders. Times are per query or per step.
/// </summary>
[Config(typeof(GrowthColumn.Config))]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Serves both as the length of the query array and as OperationsPerInvoke, so the reported
    /// time is per query only while the two stay equal.
    /// </summary>
    private const int QueryCount = 2_000;

    // Hit counts differ a little by design: Aether pads boxes with a 0.01 skin (more overlaps) and its
    // rays ignore shapes they start in (ours hit those at distance 0).
    [Params(100, 1_000, 2_000, 10_000)]
    public int Colliders { get; set; }

    private Scene _scene = null!;
    private PhysicsWorld _ours = null!;
    /// <summary>
    /// Handed to every overlap query as the result list, so the timing does not include creating a
    /// list per query.
    /// </summary>
    private readonly List<Collider2D> _found = [];
    private AetherQueries _aether = null!;
    /// <summary>
    /// Kept apart from the query world because stepping moves its bodies, and the query world has
    /// to stay as built.
    /// </summary>
    private PhysicsWorld _stepping = null!;
    private List<Rigidbody2D> _movers = null!;
    private Vector2[] _velocities = [];
    /// <summary>
    /// Counts StepMoving calls since Setup made this instance's world; its multiples of 50 mark
    /// where the movers turn round.
    /// </summary>
    private long _movingSteps;

    [GlobalSetup]
    public void Setup()
    {
        _scene = Scene.Build(Colliders, seed: 1234);
        _ours = BuildOurs(_scene);
        _aether = new AetherQueries(_scene);
        (_stepping, _movers) = BuildStepping(Colliders);
        var random = new Random(5);
        // One velocity per mover, index for index, so it must be made after the movers. Each
        // component lies between -2 and 2 units per second.
        _velocities = [.. _movers.Select(_ => new Vector2((random.NextSingle() - 0.5f) * 4f, (random.NextSingle() - 0.5f) * 4f))];
    }

    [Benchmark(OperationsPerInvoke = QueryCount), BenchmarkCategory("overlap circle, all hits")]
    public int OverlapOurs()
    {
        var hits = 0;
        foreach (var q in _scene.Queries)
        {
            hits += _ours.OverlapCircleAll(q.Point, q.Radius, LayerMask.Everything, _found);
        }

        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = QueryCount), BenchmarkCategory("overlap circle, all hits")]
    public int OverlapAether()
    {
        var hits = 0;
        foreach (var q in _scene.Queries)
        {
            hits += _aether.Overlap(q);
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = QueryCount), BenchmarkCategory("ray, nearest hit in 20 units")]
    public int RayOurs()
    {
        var hits = 0;
        foreach (var q in _scene.Queries)
        {
            // The direction is not unit length (0.5 to 1.5), and the reach is passed separately as
            // 20; the Aether side gets the same reach by normalising first.
            hits += _ours.Raycast(q.Point, q.Direction, 20f, LayerMask.Everything) ? 1 : 0;
        }

        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = QueryCount), BenchmarkCategory("ray, nearest hit in 20 units")]
    public int RayAether()
    {
        var hits = 0;
        foreach (var q in _scene.Queries)
        {
            hits += _aether.Ray(q) ? 1 : 0;
        }

        return hits;
    }

    /// <summary>
    /// No Aether method shares this category, so it has no baseline to be compared with.
    /// </summary>
    [Benchmark(OperationsPerInvoke = QueryCount), BenchmarkCategory("circle cast 0.3 over 20 units")]
    public int CircleCastOurs()
    {
        var hits = 0;
        foreach (var q in _scene.Queries)
        {
            hits += _ours.CircleCast(q.Point, 0.3f, q.Direction, 20f, LayerMask.Everything) ? 1 : 0;
        }

        return hits;
    }

    /// <summary>One physics step with 10% triggers, nothing moving.</summary>
    [Benchmark, BenchmarkCategory("step, 10% triggers")]
    public void StepStill() => _stepping.Step(0.02f);

    /// <summary>One physics step with 10% of the colliders moved by kinematic bodies, trigger pass included.</summary>
    [Benchmark, BenchmarkCategory("step, 10% triggers")]
    public void StepMoving()
    {
        // Back and forth every 50 steps, so the world keeps its density however long it runs.
        if (_movingSteps++ % 50 == 0)
        {
            // The counter is already incremented here. Call 1 sees 1 / 50 = 0, giving +1; call 51
            // sees 51 / 50 = 1, giving -1; call 101 gives +1 again. At 0.02 s a step, a leg lasts
            // one second, so a mover travels at most 2 units per axis before returning.
            var sign = _movingSteps / 50 % 2 == 0 ? 1f : -1f;
            for (var i = 0; i < _movers.Count; i++)
            {
                _movers[i].Velocity = _velocities[i] * sign;
            }
        }

        _stepping.Step(0.02f);
    }

    private static PhysicsWorld BuildOurs(Scene scene)
    {
        var runtime = new Runtime();
        var world = runtime.Physics();
        foreach (var shape in scene.Shapes)
        {
            var obj = runtime.CreateObject("s");
            obj.Transform.Position = new Vector3(shape.Position, 0f);
            obj.Transform.Rotation = Angles.AboutZ(shape.Angle);
            if (shape.IsBox)
            {
                obj.AddComponent<BoxCollider2D>().Size = shape.Size;
            }
            else
            {
                // For circles Size.X carries the radius, not a width.
                obj.AddComponent<CircleCollider2D>().Radius = shape.Size.X;
            }
        }

        // A zero-length step after the last collider lets any work the world defers to a step
        // happen here, outside the timed queries, without advancing time.
        world.Step(0f);
        return world;
    }

    private static (PhysicsWorld World, List<Rigidbody2D> Movers) BuildStepping(int n)
    {
        var scene = Scene.Build(n, seed: 99);
        var runtime = new Runtime();
        var world = runtime.Physics();
        var movers = new List<Rigidbody2D>();
        for (var i = 0; i < scene.Shapes.Length; i++)
        {
            var shape = scene.Shapes[i];
            var obj = runtime.CreateObject("s");
            obj.Transform.Position = new Vector3(shape.Position, 0f);
            Collider2D collider = shape.IsBox ? obj.AddComponent<BoxCollider2D>() : obj.AddComponent<CircleCollider2D>();
            if (collider is BoxCollider2D box)
            {
                box.Size = shape.Size;
            }
            else
            {
                ((CircleCollider2D)collider).Radius = shape.Size.X;
            }

            // Triggers are indices 0, 10, 20 and so on, movers 5, 15, 25, so no collider is both.
            // As even indices are boxes, the triggers are boxes and the movers circles; 100
            // colliders give 10 of each.
            collider.IsTrigger = i % 10 == 0;
            if (i % 10 == 5)
            {
                var body = obj.AddComponent<Rigidbody2D>();
                body.bodyType = RigidbodyType2D.Kinematic;
                movers.Add(body);
            }
        }

        // The first step over the fresh colliders is taken here, so it is not part of the measured
        // ones.
        world.Step(0.02f);
        return (world, movers);
    }

    /// <summary>The same queries on Aether.Physics2D, with its callbacks made once.</summary>
    private sealed class AetherQueries
    {
        private readonly AWorld _world = new(AVector2.Zero);
        /// <summary>
        /// One shape reused for all overlap queries; Overlap overwrites its radius before the
        /// callback reads it.
        /// </summary>
        private readonly nkast.Aether.Physics2D.Collision.Shapes.CircleShape _probe = new(1f, 1f);
        private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _overlapCallback;
        private readonly nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate _rayCallback;
        /// <summary>
        /// Cannot be readonly: Overlap writes its position and the callback passes it by ref.
        /// </summary>
        private nkast.Aether.Physics2D.Common.Transform _probeTransform = nkast.Aether.Physics2D.Common.Transform.Identity;
        /// <summary>
        /// The callbacks are created once and take no per-query state, so they report through this
        /// field and _hit. Overlap and Ray must reset them before querying.
        /// </summary>
        private int _count;
        private bool _hit;

        public AetherQueries(Scene scene)
        {
            foreach (var shape in scene.Shapes)
            {
                var body = _world.CreateBody(new AVector2(shape.Position.X, shape.Position.Y), shape.Angle * Angles.Deg2Rad,
                    nkast.Aether.Physics2D.Dynamics.BodyType.Static);
                if (shape.IsBox)
                {
                    body.CreateRectangle(shape.Size.X, shape.Size.Y, 1f, AVector2.Zero);
                }
                else
                {
                    body.CreateCircle(shape.Size.X, 1f);
                }
            }

            // QueryAABB only finds fixtures whose bounding boxes meet the query's box, so the
            // exact shape test runs here. Returning true continues the search, which is needed to
            // count all hits.
            _overlapCallback = fixture =>
            {
                var bodyTransform = fixture.Body.GetTransform();
                if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(_probe, 0, fixture.Shape, 0, ref _probeTransform, ref bodyTransform))
                {
                    _count++;
                }

                return true;
            };
            _rayCallback = (fixture, point, normal, fraction) =>
            {
                _hit = true;
                // Returning the fraction shortens the ray to this hit, so only nearer fixtures can
                // be reported afterwards and the search narrows to the nearest one.
                return fraction;
            };
        }

        public int Overlap(in Query q)
        {
            _probe.Radius = q.Radius;
            _probeTransform.p = new AVector2(q.Point.X, q.Point.Y);
            var box = new nkast.Aether.Physics2D.Collision.AABB(new AVector2(q.Point.X - q.Radius, q.Point.Y - q.Radius), new AVector2(q.Point.X + q.Radius, q.Point.Y + q.Radius));
            _count = 0;
            _world.QueryAABB(_overlapCallback, ref box);
            return _count;
        }

        public bool Ray(in Query q)
        {
            _hit = false;
            // Aether takes an end point instead of a direction and distance, so the direction is
            // normalised to make the ray exactly 20 units long.
            var end = q.Point + (Vector2.Normalize(q.Direction) * 20f);
            _world.RayCast(_rayCallback, new AVector2(q.Point.X, q.Point.Y), new AVector2(end.X, end.Y));
            return _hit;
        }
    }

    /// <summary>
    /// Size is width and height for a box; for a circle both components hold the radius. Angle is
    /// in degrees.
    /// </summary>
    private readonly record struct Shape(Vector2 Position, Vector2 Size, float Angle, bool IsBox);

    private readonly record struct Query(Vector2 Point, float Radius, Vector2 Direction);

    /// <summary>n shapes at a constant density (one per 9 square units), and the query set over the same area.</summary>
    private sealed record Scene(Shape[] Shapes, Query[] Queries)
    {
        public static Scene Build(int n, int seed)
        {
            var random = new Random(seed);
            // The side grows with the square root of n to hold the density: 100 shapes get a 30 by
            // 30 area, which is 900 / 100 = 9 square units each.
            var side = MathF.Sqrt(n) * 3f;
            var shapes = new Shape[n];
            for (var i = 0; i < n; i++)
            {
                var position = new Vector2(random.NextSingle() * side, random.NextSingle() * side);
                var isBox = i % 2 == 0;
                // Box sides run from 0.5 to 2, circle radii from 0.25 to 1. The draws come from
                // one sequence, so adding, removing or reordering one changes every later shape
                // and query.
                var size = isBox ? new Vector2(0.5f + (random.NextSingle() * 1.5f), 0.5f + (random.NextSingle() * 1.5f)) : new Vector2(0.25f + (random.NextSingle() * 0.75f));
                // Only every fourth shape is turned, by up to 90 degrees: half of the boxes, and
                // no circles.
                shapes[i] = new Shape(position, size, isBox && i % 4 == 0 ? random.NextSingle() * 90f : 0f, isBox);
            }

            var queries = new Query[QueryCount];
            for (var i = 0; i < QueryCount; i++)
            {
                var angle = random.NextSingle() * MathF.Tau;
                // Radii run from 0.5 to 3. The direction is deliberately scaled to a length
                // between 0.5 and 1.5, so the engines cannot be handed it as a unit vector.
                queries[i] = new Query(new Vector2(random.NextSingle() * side, random.NextSingle() * side), 0.5f + (random.NextSingle() * 2.5f),
                    new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.5f + random.NextSingle()));
            }

            return new Scene(shapes, queries);
        }
    }
}
