using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>A heart: gives the player back <see cref="amount"/> health, never above full, then leaves the level.</summary>
public sealed class HearthItem : Behaviour, ICanCollect
{
    public int amount = 30;
    public AudioClip? sound;

    private bool _collected;

    public void Collect()
    {
        if (_collected)
        {
            return;
        }

        if (GameManager.Instance?.Player is not { IsDestroyed: false } player)
        {
            Log.Warning($"HearthItem on '{GameObject.Path}': no player in this level; the heart stays where it lies.");
            return;
        }

        _collected = true;
        player.AddHearth(amount);
        SoundManager.PlaySfx(sound);
        Destroy(GameObject);
    }
}
