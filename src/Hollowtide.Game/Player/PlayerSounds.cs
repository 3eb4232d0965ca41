using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>
/// Plays the player's and the guns' sound effects. Until the scene's sound manager exists, effects go
/// through an audio source on the sounding object and follow the run's sound switch.
/// </summary>
internal static class PlayerSounds
{
    /// <summary>The gun-change sound, by clip name; the reload click stands in while it is not authored.</summary>
    public static readonly string[] SwapGunClipNames = ["gun_swap", "reload"];

    public static void Play(Component owner, AudioClip? clip, float volume = 1f)
    {
        if (clip is null || !GlobalValue.isSound || owner.IsDestroyed || owner.GameObject.Runtime is null)
        {
            return;
        }

        var source = owner.GetComponent<AudioSource>();
        if (source is null)
        {
            source = new AudioSource { playOnAwake = false };
            owner.GameObject.AddComponent(source);
        }

        source.PlayOneShot(clip, volume);
    }

    public static void SwapGun(Component owner)
    {
        if (owner.GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var run = PlayerRun.Of(runtime);
        if (!run.SwapGunLookedUp)
        {
            run.SwapGunLookedUp = true;
            foreach (var name in SwapGunClipNames)
            {
                run.SwapGun ??= runtime.Resources.Load<AudioClip>(name);
            }
        }

        Play(owner, run.SwapGun);
    }
}
