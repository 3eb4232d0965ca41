using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>An ammunition box: adds <see cref="amount"/> bullets to every carried gun, then leaves the level.</summary>
public sealed class BulletPack : Behaviour, ICanCollect
{
    public int amount = 30;
    public AudioClip? sound;

    // Removal waits for the end of the frame; a second contact before then must not refill again.
    private bool _collected;

    public void Collect()
    {
        if (_collected)
        {
            return;
        }

        if (GunManager.Instance is not { } guns)
        {
            Log.Warning($"BulletPack on '{GameObject.Path}': no gun manager in this game; the pack stays where it lies.");
            return;
        }

        _collected = true;
        guns.AddBullet(amount);
        SoundManager.PlaySfx(sound);
        Destroy(GameObject);
    }
}
