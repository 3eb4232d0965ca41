/*
 * A clip's curves are sampled at the state's time and written to the transforms and visuals of the
 * object's parts. ApplyPose resolves a clip's parts on first use, turns the unwrapped state time
 * into a time within the clip and lets each PartBinding apply its curves. Part lookups are shared
 * by the animator's clips through _parts, while what was last sent is remembered per clip and
 * part. That memory goes stale when another clip writes to the same visuals, so entering a state
 * must restart its binding.
 */
using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Animation;

// The pose: the rig's parts found once per clip and written only when a value changed.
public sealed partial class Animator
{
    private void ResolveParts(ClipBinding binding)
    {
        var parts = binding.Clip.PartArray;
        var resolved = new PartBinding[parts.Length];
        var visuals = new List<IAnimatedVisual>();
        _parts ??= new Dictionary<string, Transform?>(StringComparer.Ordinal);
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            // Misses are stored as null too, so a part that several clips name is searched for
            // once. Rebind has to drop this dictionary before a part added later can be found.
            if (!_parts.TryGetValue(part.Path, out var target))
            {
                target = part.Path.Length == 0 ? Transform : Transform.Find(part.Path);
                _parts[part.Path] = target;
            }

            if (target is null)
            {
                FirstReport(binding.Clip, part.Path, ReportMissingPart)?.Warning(
                    $"Animator on '{GameObject.Name}': clip '{binding.Clip.Name}' animates part '{part.Path}', which the object does not have");
            }

            visuals.Clear();
            // Visuals are collected only for parts with a picture or colour curve; for the others
            // the array stays empty and Apply stops after the transform.
            if (target is not null && (part.Picture is not null || part.Color is not null))
            {
                target.GameObject.GetComponents(visuals);
            }

            resolved[i] = new PartBinding(part, target, [.. visuals]);
        }

        binding.Parts = resolved;
    }

    private void ApplyPose(ClipBinding binding, double time)
    {
        if (binding.Parts is null)
        {
            ResolveParts(binding);
        }

        var clip = binding.Clip;
        float t;
        // A clip without length is posed at 0, which also keeps the remainder below from dividing
        // by zero.
        if (clip.Length <= 0f)
        {
            t = 0f;
        }
        else if (clip.Loop)
        {
            // With length 2, time 5.5 gives 1.5 and time 4 gives 0, the start of the next pass.
            // The remainder is taken in double, before narrowing, so long play times lose less
            // precision.
            t = (float)(time % clip.Length);
        }
        else
        {
            // A clip that plays once holds its final pose for as long as the state lasts.
            t = (float)Math.Min(time, clip.Length);
        }

        var parts = binding.Parts!;
        // Every part's transform is asked for at once, so their loads from memory overlap instead of queueing.
        for (var i = 0; i < parts.Length; i++)
        {
            Prefetch.Object(parts[i].Target);
        }

        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].Apply(t);
        }
    }

    /// <summary>One part of the rig and what it last received, so that unchanged values are not written again.</summary>
    private sealed class PartBinding(ClipPart part, Transform? target, IAnimatedVisual[] visuals)
    {
        private int _picture = -1;
        private bool _colorSent;
        private Vector4 _color;
        /// <summary>
        /// NaN differs from every number, so the first angle is always written.
        /// </summary>
        private float _angle = float.NaN;
        private Quaternion _rotation;

        public Transform? Target => target;

        // The key each curve was in at the last pose, where the next search starts.
        private int _positionKey;
        private int _angleKey;
        private int _scaleKey;
        private int _pictureKey;
        private int _colorKey;

        /// <summary>
        /// Without this, a clip that had sent key 0 would skip it on coming back, although another
        /// clip had since changed the picture. Position, angle and scale need no reset, because
        /// they are compared with the transform's present values.
        /// </summary>
        public void Restart()
        {
            _picture = -1;
            _colorSent = false;
        }

        public void Apply(float t)
        {
            // Covers a part that was never found and one destroyed since it was looked up; the
            // cached binding stays in place either way.
            if (target is null || target.OfDestroyedObject)
            {
                return;
            }

            if (part.Position is { } position)
            {
                var v = position.Sample(t, ref _positionKey);
                var current = target.LocalPosition;
                if (current.X != v.X || current.Y != v.Y)
                {
                    // Curves drive X and Y only; Z keeps whatever value the transform has.
                    target.LocalPosition = new Vector3(v.X, v.Y, current.Z);
                }
            }

            if (part.Angle is { } angle)
            {
                var degrees = angle.Sample(t, ref _angleKey).X;
                // Comparing against what was written spares a rotation (and a moved transform) when nothing changed.
                if (degrees != _angle || target.LocalRotation != _rotation)
                {
                    target.LocalRotation = Angles.AboutZ(degrees);
                    _angle = degrees;
                    // Read back rather than computed, so the next comparison is with the value the
                    // transform itself reports. If other code turns the part meanwhile, the two
                    // differ and the angle is written again.
                    _rotation = target.LocalRotation;
                }
            }

            if (part.Scale is { } scale)
            {
                var v = scale.Sample(t, ref _scaleKey);
                var current = target.LocalScale;
                if (current.X != v.X || current.Y != v.Y)
                {
                    target.LocalScale = new Vector3(v.X, v.Y, current.Z);
                }
            }

            if (visuals.Length == 0)
            {
                return;
            }

            if (part.Picture is { } picture)
            {
                var key = picture.KeyAt(t, ref _pictureKey);
                // Compares key indices, not names, so a picture is sent when the curve moves to
                // another key and not on each frame.
                if (key != _picture)
                {
                    _picture = key;
                    var name = picture.PictureOf(key);
                    for (var i = 0; i < visuals.Length; i++)
                    {
                        visuals[i].SetPicture(name);
                    }
                }
            }

            if (part.Color is { } color)
            {
                var rgba = color.Sample(t, ref _colorKey);
                // The flag is needed because the first colour sampled may equal the initial value
                // of _color and must still be sent.
                if (!_colorSent || rgba != _color)
                {
                    _colorSent = true;
                    _color = rgba;
                    for (var i = 0; i < visuals.Length; i++)
                    {
                        visuals[i].SetColor(rgba);
                    }
                }
            }
        }
    }
}
