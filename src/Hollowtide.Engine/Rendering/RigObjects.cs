using System.Numerics;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Rendering;

/// <summary>
/// Builds a cut-out rig as objects: one child per part, nested as the rig's tree ("torso/frontUpperArm/
/// frontForearm"), each at its rest pose with a sprite renderer ordered by the part's draw order. Clips
/// then animate the parts by those paths, and a half turn of the root mirrors the whole figure.
/// </summary>
public static class RigObjects
{
    /// <summary>
    /// A detached hierarchy (a template's prototype: copy it with <c>Instantiate</c>). Parts whose
    /// picture has no sprite are built without a renderer.
    /// </summary>
    public static GameObject Build(RigSkeleton skeleton, Func<string, Sprite?> findSprite, string sortingLayer = SortingLayers.DefaultName, int orderOffset = 0, string? name = null)
    {
        var root = new GameObject(name ?? skeleton.Definition.Name);
        var pose = skeleton.CreatePose();
        var objects = new GameObject[skeleton.PartCount];
        for (var i = 0; i < skeleton.PartCount; i++)
        {
            var part = skeleton.Parts[i];
            var obj = new GameObject(part.Name);
            var parent = skeleton.ParentOf(i);
            obj.Transform.SetParent(parent < 0 ? root.Transform : objects[parent].Transform, worldPositionStays: false);
            obj.Transform.LocalPosition = new Vector3(pose.Position[i], 0f);
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pose.Angle[i]);
            obj.Transform.LocalScale = new Vector3(pose.Scale[i], 1f);
            if (part.Picture is { } picture && findSprite(picture.Name) is { } sprite)
            {
                var renderer = obj.AddComponent<SpriteRenderer>();
                renderer.sprite = sprite;
                renderer.sortingLayerName = sortingLayer;
                renderer.sortingOrder = orderOffset + part.Order;
            }

            objects[i] = obj;
        }

        return root;
    }
}
