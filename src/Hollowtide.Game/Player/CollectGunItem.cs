using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>A gun lying in the level: the player carries it (or refills it), takes it in hand, and it leaves the level.</summary>
public sealed class CollectGunItem : Behaviour, ICanCollect
{
    /// <summary>The gun handed over (a gun template's record).</summary>
    public GunTypeID? gunTypeID;

    public AudioClip? soundCollect;

    private bool _collected;

    public void Collect()
    {
        if (_collected)
        {
            return;
        }

        if (gunTypeID is null)
        {
            Log.Error($"CollectGunItem on '{GameObject.Path}': no gunTypeID set; expected a gun record to hand over.");
            return;
        }

        if (GunManager.Instance is not { } guns)
        {
            Log.Warning($"CollectGunItem on '{GameObject.Path}': no gun manager in this game; the gun stays where it lies.");
            return;
        }

        _collected = true;
        SoundManager.PlaySfx(soundCollect);
        guns.SetNewGunDuringGameplay(gunTypeID);
        Destroy(GameObject);
    }
}
