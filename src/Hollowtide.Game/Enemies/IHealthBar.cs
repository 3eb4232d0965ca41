using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Enemies;

/// <summary>
/// The floating health bar that follows a character (the "HealthBar" template): what the player, the
/// enemies, the follower and barrels call on it.
/// </summary>
public interface IHealthBar
{
    /// <summary>The bar's own object, which the owner keeps upright.</summary>
    Transform Transform { get; }

    /// <summary>Follow <paramref name="target"/> at <paramref name="offset"/>.</summary>
    void Init(Transform target, Vector3 offset);

    /// <summary>Show the health fraction (0 hides the bar for good).</summary>
    void UpdateValue(float fraction);
}
