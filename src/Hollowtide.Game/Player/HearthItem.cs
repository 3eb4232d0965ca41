using Hollowtide.Engine.Audio;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>A heart: gives the player back <see cref="amount"/> health, never above full, then leaves the level.</summary>
public sealed class HearthItem : OneTimePickup
{
    public int amount = 30;
    public AudioClip? sound;

    protected override bool TryGive()
    {
        if (GameManager.Instance?.Player is not { IsDestroyed: false } player)
        {
            Log.Warning($"HearthItem on '{GameObject.Path}': no player in this level; the heart stays where it lies.");
            return false;
        }

        player.AddHearth(amount);
        SoundManager.PlaySfx(sound);
        return true;
    }
}
