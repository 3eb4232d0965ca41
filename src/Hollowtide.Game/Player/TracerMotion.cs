using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Player;

/// <summary>
/// A shot's streak: it leaves the muzzle and flies along its right axis (which the shot points along the
/// ray) until its timed removal switches it off. The hit itself is instant; this is only the look of it.
/// </summary>
public sealed class TracerMotion : Component
{
    /// <summary>World units per second.</summary>
    public float speed = 70f;

    protected override void Update()
    {
        var right = Transform.Right;
        var p = Transform.Position;
        var step = speed * Time.DeltaTime;
        Transform.Position = new System.Numerics.Vector3(p.X + (right.X * step), p.Y + (right.Y * step), p.Z);
    }
}
