using Hollowtide.Engine.Audio;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>An ammunition box: adds <see cref="amount"/> bullets to every carried gun, then leaves the level.</summary>
public sealed class BulletPack : OneTimePickup
{
    public int amount = 30;
    public AudioClip? sound;

    protected override bool TryGive()
    {
        if (GunManager.Instance is not { } guns)
        {
            Log.Warning($"BulletPack on '{GameObject.Path}': no gun manager in this game; the pack stays where it lies.");
            return false;
        }

        guns.AddBullet(amount);
        SoundManager.PlaySfx(sound);
        return true;
    }
}
