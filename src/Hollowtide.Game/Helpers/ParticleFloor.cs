using Hollowtide.Engine.Core;
using Hollowtide.Engine.Particles;

namespace Hollowtide.Game.Helpers;

/// <summary>
/// Gives an effect's emitters (its own and its children's) a floor at its own height plus <see cref="offset"/>,
/// set each time it is shown: the ground band has no floor of its own, so blood and pieces thrown from an
/// enemy land where it stands instead of falling off the screen.
/// </summary>
public sealed class ParticleFloor : Component
{
    /// <summary>Where the floor lies relative to the effect's own height (below it when negative).</summary>
    public float offset;

    /// <summary>Share of the speed into the floor that comes back up.</summary>
    public float bounce = 0.2f;

    /// <summary>Share of the speed along the floor lost at each touch.</summary>
    public float dampen = 0.6f;

    private readonly List<ParticleSystem> _emitters = [];

    protected override void OnEnable()
    {
        if (_emitters.Count == 0)
        {
            GameObject.GetComponentsInChildren(_emitters, includeInactive: true);
        }

        var floor = Transform.Position.Y + offset;
        foreach (var emitter in _emitters)
        {
            emitter.collideWithFloor = true;
            emitter.floorHeight = floor;
            emitter.bounce = bounce;
            emitter.dampen = dampen;
        }
    }
}
