/*
 * Compares overlap and ray queries of the engine's physics with those of Aether.Physics2D, and
 * times circle casts and steps of the engine alone. For each size, Run builds one Scene and hands
 * it to OursQueries and ReferenceQueries, which create the same shapes in their own worlds and ask
 * the same queries. Both count hits in a separate pass, which shows whether the two engines did
 * comparable work. Steps builds another scene with triggers and moving bodies. Seeds are fixed, so
 * a size gives the same shapes and queries on each run.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Hollowtide.Bench;

/// <summary>One world of boxes (some turned) and circles, built both in our engine and in the reference engine.</summary>
internal static class PhysicsBench
{
    /// <summary>
    /// Serves both as the length of the query array and as the operation count given to the
    /// harness; the two must agree for the result to be nanoseconds per query.
    /// </summary>
    private const int QueryCount = 2_000;

    public static void Run(int[] sizes, TextWriter output)
    {
        output.WriteLine("Hollowtide physics benchmark (ns per operation; median of 9 rounds)");
        output.WriteLine();
        output.WriteLine($"{"colliders",10} | {"overlap ours",12} {"reference",10} {"ratio",6} | {"ray ours",9} {"reference",10} {"ratio",6} | {"circle cast",11} {"step: still",11} {"step: 10% move",14}");
        foreach (var n in sizes)
        {
            var scene = Scene.Build(n, seed: 1234);
            var ours = OursQueries(scene);
            var reference = ReferenceQueries(scene);
            // Counts differ a little by design: the reference pads boxes with a 0.01 skin (more overlaps)
            // and its rays ignore shapes they start in (ours hit those at distance 0).
            var agreement = $"hits ours/reference: overlaps {ours.OverlapHits}/{reference.OverlapHits}, rays {ours.RayHits}/{reference.RayHits}";

            var (still, moving) = Steps(n);
            output.WriteLine($"{n,10} | {ours.Overlap,12:F0} {reference.Overlap,10:F0} {ours.Overlap / reference.Overlap,6:F2} | {ours.Ray,9:F0} {reference.Ray,10:F0} {ours.Ray / reference.Ray,6:F2} | {ours.CircleCast,11:F0} {still,11:F0} {moving,14:F0}   ({agreement})");
        }

        output.WriteLine();
        output.WriteLine("overlap: every collider within a circle of radius 0.5..3 (all hits); ray: nearest hit within 20 units;");
        output.WriteLine("circle cast: nearest hit of a 0.3 circle over 20 units; step: one physics step with 10% triggers,");
        output.WriteLine("still or with 10% of the colliders moved by kinematic bodies (trigger pass included), in ns per step.");
    }

    private static (double Overlap, double Ray, double CircleCast, long OverlapHits, long RayHits) OursQueries(Scene scene)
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
                obj.AddComponent<BoxCollider2D>().size = shape.Size;
            }
            else
            {
                obj.AddComponent<CircleCollider2D>().radius = shape.Size.X;
            }
        }

        // Stepping by zero time before the first query keeps the work a step does on newly added
        // colliders out of the query timings, without moving anything.
        world.Step(0f);
        var found = new List<Collider2D>();
        var all = LayerMask.Everything;
        long overlapHits = 0, rayHits = 0;
        // Hits are counted here rather than in the timed loops, which run an unknown number of
        // times during warm-up and would inflate the sums.
        foreach (var q in scene.Queries)
        {
            overlapHits += world.OverlapCircleAll(q.Point, q.Radius, all, found);
            rayHits += world.Raycast(q.Point, q.Direction, 20f, all) ? 1 : 0;
        }

        var overlap = Harness.NanosecondsPerOp(QueryCount, () =>
        {
            foreach (var q in scene.Queries)
            {
                world.OverlapCircleAll(q.Point, q.Radius, all, found);
            }
        });
        var ray = Harness.NanosecondsPerOp(QueryCount, () =>
        {
            foreach (var q in scene.Queries)
            {
                world.Raycast(q.Point, q.Direction, 20f, all);
            }
        });
        var cast = Harness.NanosecondsPerOp(QueryCount, () =>
        {
            foreach (var q in scene.Queries)
            {
                world.CircleCast(q.Point, 0.3f, q.Direction, 20f, all);
            }
        });
        return (overlap, ray, cast, overlapHits, rayHits);
    }

    private static (double Overlap, double Ray, long OverlapHits, long RayHits) ReferenceQueries(Scene scene)
    {
        var world = new AWorld(AVector2.Zero);
        foreach (var shape in scene.Shapes)
        {
            var position = new AVector2(shape.Position.X, shape.Position.Y);
            // Scene angles are in degrees, while the reference engine expects radians.
            var radians = shape.Angle * Angles.Deg2Rad;
            var body = world.CreateBody(position, radians, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            if (shape.IsBox)
            {
                body.CreateRectangle(shape.Size.X, shape.Size.Y, 1f, AVector2.Zero);
            }
            else
            {
                body.CreateCircle(shape.Size.X, 1f);
            }
        }

        // The probe and its transform are shared by the callback and Overlap below, which sets
        // radius and position anew for each query, so queries create no shapes.
        var probe = new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(1f, 1f);
        var probeTransform = nkast.Aether.Physics2D.Common.Transform.Identity;
        var count = 0;
        // QueryAABB reports fixtures by bounding box, so a turned box or a circle near a corner
        // may be reported without touching the probe. The exact test decides what counts, and
        // returning true lets the search go on to find the remaining hits.
        nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate overlapCallback = fixture =>
        {
            var bodyTransform = fixture.Body.GetTransform();
            if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(probe, 0, fixture.Shape, 0, ref probeTransform, ref bodyTransform))
            {
                count++;
            }

            return true;
        };
        var closest = 1f;
        var hit = false;
        // Returning the fraction shortens the ray to this hit, so later reports can only be nearer
        // ones and the search ends on the nearest.
        nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate rayCallback = (fixture, point, normal, fraction) =>
        {
            hit = true;
            closest = fraction;
            return fraction;
        };

        long overlapHits = 0, rayHits = 0;
        void Overlap(in Query q)
        {
            probe.Radius = q.Radius;
            probeTransform.p = new AVector2(q.Point.X, q.Point.Y);
            // The square around the query circle: radius 2 at (5, 5) spans 3 to 7 on both axes.
            var box = new nkast.Aether.Physics2D.Collision.AABB(new AVector2(q.Point.X - q.Radius, q.Point.Y - q.Radius), new AVector2(q.Point.X + q.Radius, q.Point.Y + q.Radius));
            count = 0;
            world.QueryAABB(overlapCallback, ref box);
        }

        void Ray(in Query q)
        {
            hit = false;
            closest = 1f;
            // Query directions are between 0.5 and 1.5 long, and this engine takes an end point
            // instead of a distance, so the direction is normalised first to make the ray exactly
            // 20 units long.
            var end = q.Point + (Vector2.Normalize(q.Direction) * 20f);
            world.RayCast(rayCallback, new AVector2(q.Point.X, q.Point.Y), new AVector2(end.X, end.Y));
        }

        foreach (var q in scene.Queries)
        {
            Overlap(q);
            overlapHits += count;
            Ray(q);
            rayHits += hit ? 1 : 0;
        }

        var overlap = Harness.NanosecondsPerOp(QueryCount, () =>
        {
            foreach (var q in scene.Queries)
            {
                Overlap(q);
            }
        });
        var ray = Harness.NanosecondsPerOp(QueryCount, () =>
        {
            foreach (var q in scene.Queries)
            {
                Ray(q);
            }
        });
        return (overlap, ray, overlapHits, rayHits);
    }

    /// <summary>Physics steps of a world with 10% triggers, first still, then with 10% of it moving.</summary>
    private static (double Still, double Moving) Steps(int n)
    {
        var scene = Scene.Build(n, seed: 99);
        var runtime = new Runtime();
        var world = runtime.Physics();
        var movers = new List<Rigidbody2D>();
        var random = new Random(5);
        for (var i = 0; i < scene.Shapes.Length; i++)
        {
            var shape = scene.Shapes[i];
            var obj = runtime.CreateObject("s");
            obj.Transform.Position = new Vector3(shape.Position, 0f);
            Collider2D collider = shape.IsBox ? obj.AddComponent<BoxCollider2D>() : obj.AddComponent<CircleCollider2D>();
            if (collider is BoxCollider2D box)
            {
                box.size = shape.Size;
            }
            else
            {
                ((CircleCollider2D)collider).radius = shape.Size.X;
            }

            // Remainders 0 and 5 keep triggers and movers apart. As Scene makes even indices
            // boxes, the triggers are boxes and the movers are circles, a tenth of the shapes
            // each.
            collider.isTrigger = i % 10 == 0;
            if (i % 10 == 5)
            {
                var body = obj.AddComponent<Rigidbody2D>();
                body.bodyType = RigidbodyType2D.Kinematic;
                movers.Add(body);
            }
        }

        // One untimed step takes in the new colliders; the still case must then be timed before
        // the movers get their velocities below.
        world.Step(0.02f);
        // The operation count has to match the 50 steps in the loop for the result to be
        // nanoseconds per step.
        var still = Harness.NanosecondsPerOp(50, () =>
        {
            for (var i = 0; i < 50; i++)
            {
                world.Step(0.02f);
            }
        });
        foreach (var body in movers)
        {
            // Both components lie from -2 up to 2 units per second, so a round of 50 × 0.02 s = 1
            // s moves a body at most 2 units along each axis.
            body.Velocity = new Vector2((random.NextSingle() - 0.5f) * 4f, (random.NextSingle() - 0.5f) * 4f);
        }

        var moving = Harness.NanosecondsPerOp(50, () =>
        {
            for (var i = 0; i < 50; i++)
            {
                world.Step(0.02f);
            }

            // Back and forth, so the world keeps its density over the rounds.
            foreach (var body in movers)
            {
                body.Velocity = -body.Velocity;
            }
        });
        return (still, moving);
    }

    /// <summary>
    /// For a box, Size is its full width and height; for a circle, X holds the radius. Angle is in
    /// degrees.
    /// </summary>
    private readonly record struct Shape(Vector2 Position, Vector2 Size, float Angle, bool IsBox);

    private readonly record struct Query(Vector2 Point, float Radius, Vector2 Direction);

    /// <summary>n shapes at a constant density (one per 9 square units), and the query set over the same area.</summary>
    private sealed record Scene(Shape[] Shapes, Query[] Queries)
    {
        public static Scene Build(int n, int seed)
        {
            var random = new Random(seed);
            // The area is (3√n)² = 9n, so 10,000 shapes fill a square with sides of 300 units, and
            // larger worlds are wider but no more crowded.
            var side = MathF.Sqrt(n) * 3f;
            var shapes = new Shape[n];
            for (var i = 0; i < n; i++)
            {
                var position = new Vector2(random.NextSingle() * side, random.NextSingle() * side);
                var isBox = i % 2 == 0;
                // Box sides run from 0.5 to 2 and circle radii from 0.25 to 1. Shapes and queries
                // draw from one random sequence, so adding or reordering a draw changes everything
                // generated after it.
                var size = isBox ? new Vector2(0.5f + (random.NextSingle() * 1.5f), 0.5f + (random.NextSingle() * 1.5f)) : new Vector2(0.25f + (random.NextSingle() * 0.75f));
                // Every second box, at indices 0, 4, 8 and so on, is turned by up to 90 degrees;
                // the others stay aligned with the axes.
                shapes[i] = new Shape(position, size, isBox && i % 4 == 0 ? random.NextSingle() * 90f : 0f, isBox);
            }

            var queries = new Query[QueryCount];
            for (var i = 0; i < QueryCount; i++)
            {
                var angle = random.NextSingle() * MathF.Tau;
                queries[i] = new Query(new Vector2(random.NextSingle() * side, random.NextSingle() * side), 0.5f + (random.NextSingle() * 2.5f),
                    new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.5f + random.NextSingle()));
            }

            return new Scene(shapes, queries);
        }
    }
}
