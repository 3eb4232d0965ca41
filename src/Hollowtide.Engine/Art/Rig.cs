using System.Numerics;

namespace Hollowtide.Engine.Art;

/// <summary>One part of a cut-out rig as authored: its picture, parent, joint, rest angle and draw order.</summary>
public sealed class RigPartDefinition
{
    public required string Name { get; init; }

    /// <summary>The picture drawn for the part; null for an empty socket (a hand that holds a gun).</summary>
    public ArtPicture? Picture { get; init; }

    /// <summary>The parent part's name; null for the root.</summary>
    public string? Parent { get; init; }

    /// <summary>
    /// Where the part's pivot sits, in pixels: in the parent picture's pixels (top-left, y down) for a
    /// child, or relative to the rig origin (y down) for the root.
    /// </summary>
    public Vector2 Joint { get; init; }

    /// <summary>Rest angle in degrees, counter-clockwise in world space.</summary>
    public float RestAngle { get; init; }

    public Vector2 RestScale { get; init; } = Vector2.One;

    /// <summary>Parts are drawn from low order to high order.</summary>
    public int Order { get; init; }

    public int Line { get; init; }
}

/// <summary>A cut-out rig: named parts in a tree, each a picture turned about its joint.</summary>
public sealed class RigDefinition
{
    public required string Name { get; init; }

    public required IReadOnlyList<RigPartDefinition> Parts { get; init; }

    public string File { get; init; } = "";

    public int Line { get; init; }
}

/// <summary>
/// A rig made ready for posing: parts sorted so every parent comes before its children, joints
/// converted to world units, and the draw order worked out once.
/// </summary>
public sealed class RigSkeleton
{
    private readonly int[] _parent;
    private readonly Vector2[] _restPosition;
    private readonly float[] _restAngle;
    private readonly Vector2[] _restScale;
    private readonly int[] _drawOrder;
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <summary>Builds a skeleton; the definition must be valid (the loader only hands out rigs without errors).</summary>
    public RigSkeleton(RigDefinition definition)
    {
        Definition = definition;
        var parts = SortParentsFirst(definition);
        var count = parts.Count;
        Parts = parts;
        _parent = new int[count];
        _restPosition = new Vector2[count];
        _restAngle = new float[count];
        _restScale = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            _index[parts[i].Name] = i;
        }

        for (var i = 0; i < count; i++)
        {
            var part = parts[i];
            _parent[i] = part.Parent is null ? -1 : _index[part.Parent];
            _restAngle[i] = part.RestAngle * (MathF.PI / 180);
            _restScale[i] = part.RestScale;
            _restPosition[i] = JointToLocal(part, _parent[i] < 0 ? null : parts[_parent[i]]);
        }

        _drawOrder = [.. Enumerable.Range(0, count).OrderBy(i => parts[i].Order).ThenBy(i => i)];
    }

    public RigDefinition Definition { get; }

    /// <summary>The parts, parents before children; pose arrays and world matrices use these indices.</summary>
    public IReadOnlyList<RigPartDefinition> Parts { get; }

    public int PartCount => _parent.Length;

    /// <summary>Part indices from back to front.</summary>
    public ReadOnlySpan<int> DrawOrder => _drawOrder;

    public int ParentOf(int part) => _parent[part];

    /// <summary>The index of a part by name, or -1.</summary>
    public int IndexOf(string partName) => _index.TryGetValue(partName, out var i) ? i : -1;

    /// <summary>A new pose holding the rest values.</summary>
    public RigPose CreatePose()
    {
        var pose = new RigPose(PartCount);
        ResetPose(pose);
        return pose;
    }

    public void ResetPose(RigPose pose)
    {
        _restPosition.CopyTo(pose.Position, 0);
        _restAngle.CopyTo(pose.Angle, 0);
        _restScale.CopyTo(pose.Scale, 0);
        Array.Clear(pose.Picture);
    }

    /// <summary>The rest local position (world units, in the parent's space) of a part.</summary>
    public Vector2 RestPosition(int part) => _restPosition[part];

    /// <summary>
    /// Computes each part's world matrix: local (scale, then turn, then move to the joint) times the
    /// parent's world matrix, with the root under <paramref name="root"/>. A root turned half round
    /// the vertical axis mirrors every part through the matrix alone.
    /// </summary>
    public void ComputeWorld(RigPose pose, in Matrix4x4 root, Span<Matrix4x4> world)
    {
        for (var i = 0; i < _parent.Length; i++)
        {
            var local = new Matrix4x4(pose.LocalMatrix(i));
            var parent = _parent[i];
            world[i] = parent < 0 ? local * root : local * world[parent];
        }
    }

    /// <inheritdoc cref="ComputeWorld(RigPose, in Matrix4x4, Span{Matrix4x4})"/>
    public void ComputeWorld(RigPose pose, in Matrix3x2 root, Span<Matrix3x2> world)
    {
        for (var i = 0; i < _parent.Length; i++)
        {
            var local = pose.LocalMatrix(i);
            var parent = _parent[i];
            world[i] = parent < 0 ? local * root : local * world[parent];
        }
    }

    /// <summary>The drawing part of a 3D world matrix: how it moves points in the z = 0 plane.</summary>
    public static Matrix3x2 Flatten(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private static Vector2 JointToLocal(RigPartDefinition part, RigPartDefinition? parent)
    {
        if (parent?.Picture is { } picture)
        {
            return picture.ToLocal(part.Joint);
        }

        var ppu = parent is null ? part.Picture?.PixelsPerUnit ?? 100 : 100;
        return new Vector2(part.Joint.X / ppu, -part.Joint.Y / ppu);
    }

    private static List<RigPartDefinition> SortParentsFirst(RigDefinition rig)
    {
        var parts = rig.Parts;
        var sorted = new List<RigPartDefinition>(parts.Count);
        var placed = new HashSet<string>(StringComparer.Ordinal);
        var remaining = new List<RigPartDefinition>(parts);
        while (remaining.Count > 0)
        {
            var progressed = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var part = remaining[i];
                if (part.Parent is null || placed.Contains(part.Parent))
                {
                    sorted.Add(part);
                    placed.Add(part.Name);
                    remaining.RemoveAt(i--);
                    progressed = true;
                }
            }

            if (!progressed)
            {
                throw new ArgumentException($"rig '{rig.Name}' has parts whose parents are missing or form a cycle: {string.Join(", ", remaining.Select(p => p.Name))}");
            }
        }

        return sorted;
    }
}

/// <summary>
/// Per-part local values of a rig, in the parent's space and world units: position of the pivot,
/// angle in radians (counter-clockwise), scale, and an optional picture that replaces the part's own.
/// </summary>
public sealed class RigPose
{
    public RigPose(int partCount)
    {
        Position = new Vector2[partCount];
        Angle = new float[partCount];
        Scale = new Vector2[partCount];
        Picture = new ArtPicture?[partCount];
        Array.Fill(Scale, Vector2.One);
    }

    public Vector2[] Position { get; }

    public float[] Angle { get; }

    public Vector2[] Scale { get; }

    /// <summary>A picture swapped in for the part (a different gun); null keeps the part's own.</summary>
    public ArtPicture?[] Picture { get; }

    public Matrix3x2 LocalMatrix(int part)
    {
        var (sin, cos) = MathF.SinCos(Angle[part]);
        var s = Scale[part];
        var p = Position[part];
        return new Matrix3x2(s.X * cos, s.X * sin, -s.Y * sin, s.Y * cos, p.X, p.Y);
    }
}
