using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Particles;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Helpers;

/// <summary>Plays a casing's sound once per activation, when its particles first touch the floor.</summary>
public sealed class ShellParticleSound : Behaviour, IParticleCollisionHandler
{
    public AudioClip? shellSound;

    public float shellSoundVolume = 0.5f;

    /// <summary>Whether the next contact may still play the sound; set again on each activation.</summary>
    [RuntimeState]
    public bool allowPlaySound = true;

    public void OnParticleCollision(ParticleSystem system)
    {
        if (!allowPlaySound)
        {
            return;
        }

        SoundManager.PlaySfx(shellSound, shellSoundVolume);
        allowPlaySound = false;
    }

    protected override void OnEnable() => allowPlaySound = true;
}
