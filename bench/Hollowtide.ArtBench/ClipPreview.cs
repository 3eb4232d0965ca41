using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Art;

namespace Hollowtide.ArtBench;

/// <summary>
/// Poses a rig from animation clips the way the animator does (a part path names the rig's parent
/// chain, "torso/frontUpperArm"), so a clip can be looked at frame by frame without running the game.
/// </summary>
public static class ClipPreview
{
    /// <summary>
    /// Writes one PNG per clip whose key starts with <paramref name="prefix"/>: <paramref name="frames"/>
    /// poses sampled evenly over the clip (a loop leaves out its last frame, which repeats the first).
    /// Returns the number of part paths that did not match the rig.
    /// </summary>
    public static int Save(ArtPainter painter, ArtLibrary art, AnimationLibrary animations, string rigName, string prefix, string folder, int frames, float pixelsPerUnit)
    {
        var rig = art.Rig(rigName);
        if (rig is null)
        {
            Console.Error.WriteLine($"no rig named '{rigName}'; rigs: {string.Join(", ", art.Rigs.Keys)}");
            return 1;
        }

        Directory.CreateDirectory(folder);
        var misses = 0;
        foreach (var (key, clip) in animations.Clips.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }

            var poses = new RigPose[Math.Max(frames, 1)];
            for (var i = 0; i < poses.Length; i++)
            {
                var span = clip.Loop ? poses.Length : Math.Max(poses.Length - 1, 1);
                poses[i] = Pose(rig, art, clip, clip.Length * i / span, ref misses);
            }

            var path = Path.Combine(folder, key.Replace('/', '_') + ".png");
            painter.SaveRigPreview(path, rigName, pixelsPerUnit, poses);
            Console.WriteLine($"wrote {path} ({clip.Length:0.###} s{(clip.Loop ? ", loop" : "")}, {clip.Events.Count} events)");
        }

        return misses;
    }

    /// <summary>The rig's rest pose with the clip's channels at <paramref name="time"/> written over it.</summary>
    public static RigPose Pose(RigSkeleton rig, ArtLibrary art, AnimationClip clip, float time, ref int misses)
    {
        var pose = rig.CreatePose();
        foreach (var part in clip.Parts)
        {
            var index = PartIndex(rig, part.Path);
            if (index < 0)
            {
                Console.Error.WriteLine($"clip '{clip.Key}': part path '{part.Path}' is not a chain of rig '{rig.Definition.Name}'");
                misses++;
                continue;
            }

            if (part.Position is { } position)
            {
                var v = position.Sample(time);
                pose.Position[index] = new Vector2(v.X, v.Y);
            }

            if (part.Angle is { } angle)
            {
                pose.Angle[index] = angle.Sample(time).X * (MathF.PI / 180);
            }

            if (part.Scale is { } scale)
            {
                var v = scale.Sample(time);
                pose.Scale[index] = new Vector2(v.X, v.Y);
            }

            if (part.Picture is { } picture)
            {
                pose.Picture[index] = art.Picture(picture.PictureOf(picture.KeyAt(time)));
            }
        }

        return pose;
    }

    /// <summary>The rig part a path ends at, when every step of the path is that part's parent chain; else -1.</summary>
    public static int PartIndex(RigSkeleton rig, string path)
    {
        var names = path.Split('/');
        var index = rig.IndexOf(names[^1]);
        var at = index;
        for (var i = names.Length - 1; i >= 0; i--)
        {
            if (at < 0 || rig.Parts[at].Name != names[i])
            {
                return -1;
            }

            at = rig.ParentOf(at);
        }

        return at < 0 ? index : -1;
    }
}
