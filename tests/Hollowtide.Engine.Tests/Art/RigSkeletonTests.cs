/*
 * Checks how a rig read from JSON is ordered and posed, using one small arm with three parts. The
 * tests set angles, scales and positions on a RigPose, let ComputeWorld combine them with a root
 * matrix into one matrix per part, and compare where points of the parts end up. The last test
 * covers the mapping from picture pixels to the local units that the poses work in.
 */
using System.Numerics;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Tests.Art;

public class RigSkeletonTests
{
    // A two-bone arm: each bar is one unit long from its pivot at the left end, and the hand is
    // listed before its parent so the skeleton has to sort it. A socket sits at the hand's tip.
    private const string ArmJson = """
        { "pictures": [ { "name": "bar", "size": [100, 20], "pivot": [0, 0.5] } ],
          "rigs": [ { "name": "arm", "parts": [
            { "name": "hand", "parent": "upper", "picture": "bar", "joint": [100, 10], "order": 2 },
            { "name": "upper", "picture": "bar", "order": 1 },
            { "name": "socket", "parent": "hand", "joint": [100, 10], "order": 0 } ] } ] }
        """;

    /// <summary>
    /// Compared with a distance, not per axis; an exact match is not possible, since the sine and
    /// cosine of a float pi are slightly off.
    /// </summary>
    private const float Tolerance = 1e-5f;

    private static RigSkeleton Arm()
    {
        var errors = new ContentErrors();
        var library = ArtLibrary.Parse([("art/arm.json", ArmJson)], errors);
        Assert.Empty(errors.All);
        return library.Rig("arm")!;
    }

    /// <summary>
    /// The world position of a part's pivot, since the pivot is the zero point of its local space.
    /// </summary>
    private static Vector2 Origin(in Matrix4x4 world) => Vector2.Transform(Vector2.Zero, RigSkeleton.Flatten(world));

    /// <summary>
    /// ComputeWorld writes into a buffer owned by the caller, one matrix per part, in the order of
    /// the rig's parts.
    /// </summary>
    private static Matrix4x4[] World(RigSkeleton rig, RigPose pose, Matrix4x4 root)
    {
        var world = new Matrix4x4[rig.PartCount];
        rig.ComputeWorld(pose, root, world);
        return world;
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, found {actual}");

    [Fact]
    public void Parts_come_parents_first_and_draw_by_order()
    {
        var rig = Arm();
        Assert.Equal(["upper", "hand", "socket"], rig.Parts.Select(p => p.Name));
        // The "order" values 0, 1 and 2 belong to socket, upper and hand, so drawing goes by them
        // and not by the parents-first order of the parts.
        Assert.Equal([rig.IndexOf("socket"), rig.IndexOf("upper"), rig.IndexOf("hand")], rig.DrawOrder.ToArray());
        Assert.Equal(rig.IndexOf("upper"), rig.ParentOf(rig.IndexOf("hand")));
    }

    /// <summary>
    /// The joints lie 100 pixels from the parent's pivot, which is one unit, so at rest the hand is
    /// at (1, 0) and the socket at (2, 0).
    /// </summary>
    [Fact]
    public void A_child_follows_its_parents_turn_and_scale()
    {
        var rig = Arm();
        var pose = rig.CreatePose();
        var (upper, hand, socket) = (rig.IndexOf("upper"), rig.IndexOf("hand"), rig.IndexOf("socket"));

        var rest = World(rig, pose, Matrix4x4.Identity);
        Near(new Vector2(1, 0), Origin(rest[hand]));
        Near(new Vector2(2, 0), Origin(rest[socket]));

        pose.Angle[upper] = MathF.PI / 2;
        var turned = World(rig, pose, Matrix4x4.Identity);
        Near(new Vector2(0, 1), Origin(turned[hand]));
        Near(new Vector2(0, 2), Origin(turned[socket]));

        // The upper bar points up at double scale, so the hand sits 2 above the root at (3, 4):
        // (3, 6). The two quarter turns add up to a half turn and the hand inherits the scale, so
        // the socket lies 2 to its left: (1, 6).
        pose.Angle[hand] = MathF.PI / 2;
        pose.Scale[upper] = new Vector2(2, 2);
        var bent = World(rig, pose, Matrix4x4.CreateTranslation(3, 4, 0));
        Near(new Vector2(3, 6), Origin(bent[hand]));
        Near(new Vector2(1, 6), Origin(bent[socket]));
    }

    [Fact]
    public void Turning_the_root_half_round_the_vertical_axis_mirrors_every_part()
    {
        var rig = Arm();
        var pose = rig.CreatePose();
        pose.Angle[rig.IndexOf("upper")] = MathF.PI / 6;
        pose.Angle[rig.IndexOf("hand")] = -MathF.PI / 4;

        var facingRight = World(rig, pose, Matrix4x4.CreateTranslation(5, 1, 0));
        // The turn comes first in the product, so the rig turns about its own root and not about
        // the world's origin.
        var facingLeft = World(rig, pose, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(5, 1, 0));

        for (var i = 0; i < rig.PartCount; i++)
        {
            var right = Origin(facingRight[i]);
            // The root is at x = 5, so a point at 5 + d must land at 5 - d, which is 10 - x.
            Near(new Vector2(10 - right.X, right.Y), Origin(facingLeft[i]));

            // Each part's picture is drawn mirrored too: its x axis points the other way.
            var left = RigSkeleton.Flatten(facingLeft[i]);
            Assert.True(left.GetDeterminant() < 0);
            var r = RigSkeleton.Flatten(facingRight[i]);
            Near(new Vector2(-r.M11, r.M12), new Vector2(left.M11, left.M12));
        }
    }

    /// <summary>
    /// The 2D overload of ComputeWorld must place the parts just as the 4x4 one does after
    /// flattening.
    /// </summary>
    [Fact]
    public void The_flat_and_the_full_matrix_paths_agree()
    {
        var rig = Arm();
        var pose = rig.CreatePose();
        pose.Angle[0] = 0.7f;
        pose.Angle[1] = -1.1f;
        pose.Scale[1] = new Vector2(1.5f, 0.5f);
        pose.Position[2] += new Vector2(0.2f, -0.3f);
        var root3 = Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(2, -1);

        var full = World(rig, pose, new Matrix4x4(root3));
        var flat = new Matrix3x2[rig.PartCount];
        rig.ComputeWorld(pose, root3, flat);

        for (var i = 0; i < rig.PartCount; i++)
        {
            var f = RigSkeleton.Flatten(full[i]);
            // Three points that are not on one line fix a 2D affine matrix, so agreement on them
            // covers every other point.
            foreach (var p in new[] { Vector2.Zero, Vector2.UnitX, new Vector2(-2, 3) })
            {
                Near(Vector2.Transform(p, f), Vector2.Transform(p, flat[i]));
            }
        }
    }

    /// <summary>
    /// A unit is 100 pixels. With the pivot (0.5, 1) on a 200 by 100 picture, the origin is pixel
    /// (100, 100), so pixel (0, 0) is 100 to the left and 100 above: (-1, 1).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 100f, 100f, 0f, 0f)]
    [InlineData(0.5f, 1f, 0f, 0f, -1f, 1f)]
    [InlineData(0f, 0f, 200f, 100f, 2f, -1f)]
    [InlineData(0.25f, 0.5f, 50f, 25f, 0f, 0.25f)]
    public void Picture_pixels_map_to_local_units_with_the_pivot_at_the_origin_and_y_up(
        float pivotX, float pivotY, float px, float py, float x, float y)
    {
        var picture = new ArtPicture { Name = "p", Width = 200, Height = 100, Pivot = new Vector2(pivotX, pivotY) };
        Near(new Vector2(x, y), picture.ToLocal(new Vector2(px, py)));
    }
}
