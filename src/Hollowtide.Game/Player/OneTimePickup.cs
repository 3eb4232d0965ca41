using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Player;

/// <summary>
/// What every pickup shares: it gives once per turn in the level. Removal waits for the end of the frame,
/// so a second contact in the same step (two colliders of the player) must not give again; a pickup that
/// finds nobody to give to stays where it lies.
/// </summary>
public abstract class OneTimePickup : Behaviour, ICanCollect
{
    private bool _collected;

    public void Collect()
    {
        if (_collected || !TryGive())
        {
            return;
        }

        _collected = true;
        Leave();
    }

    /// <summary>Hands the pickup over; false (with the reason logged) when there is nobody to take it.</summary>
    protected abstract bool TryGive();

    /// <summary>Leaves the level once given: removed unless the pickup says otherwise.</summary>
    protected virtual void Leave() => Destroy(GameObject);

    /// <summary>A pickup back from the pool gives again.</summary>
    protected override void OnEnable() => _collected = false;
}
