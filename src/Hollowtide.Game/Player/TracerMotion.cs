using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Player;

/// <summary>
/// A shot's streak: it leaves the muzzle and flies along its right axis (which the shot points along the
/// ray) until it reaches where the ray ended, or until its timed removal switches it off. The hit itself
/// is instant; this is only the look of it.
/// </summary>
public sealed class TracerMotion : Component
{
    /// <summary>World units per second.</summary>
    public float speed = 70f;

    private float _left = float.PositiveInfinity;

    /// <summary>Flies at most <paramref name="distance"/> units from here; the shot calls it as it places the streak.</summary>
    public void Launch(float distance) => _left = distance;

    protected override void OnEnable() => _left = float.PositiveInfinity;

    protected override void Update()
    {
        var step = MathF.Min(speed * Time.DeltaTime, _left);
        _left -= step;
        var right = Transform.Right;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (right.X * step), p.Y + (right.Y * step), p.Z);
        if (_left <= 0f)
        {
            // Arrived: the streak ends at the hit.
            GameObject.SetActive(false);
        }
    }
}
