using Hollowtide.Engine.Audio;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>A gun lying in the level: the player carries it (or refills it), takes it in hand, and it leaves the level.</summary>
public sealed class CollectGunItem : OneTimePickup
{
    /// <summary>The gun handed over (a gun template's record).</summary>
    public GunTypeID? gunTypeID;

    public AudioClip? soundCollect;

    protected override bool TryGive()
    {
        if (gunTypeID is null)
        {
            Log.Error($"CollectGunItem on '{GameObject.Path}': no gunTypeID set; expected a gun record to hand over.");
            return false;
        }

        if (GunManager.Instance is not { } guns)
        {
            Log.Warning($"CollectGunItem on '{GameObject.Path}': no gun manager in this game; the gun stays where it lies.");
            return false;
        }

        SoundManager.PlaySfx(soundCollect);
        guns.SetNewGunDuringGameplay(gunTypeID);
        return true;
    }
}
