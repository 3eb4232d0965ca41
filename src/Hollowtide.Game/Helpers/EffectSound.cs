using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Helpers;

/// <summary>
/// An effect's own sound (a blast, a splash): one of <see cref="clips"/>, drawn at random, played through the
/// sound manager each time the effect is shown, so the sound switch and volume apply.
/// </summary>
/// <remarks>
/// The pool switches every copy on for a moment while it fills; a copy that never got to its first frame
/// stays quiet, so the first sound comes with the first real showing.
/// </remarks>
public sealed class EffectSound : Behaviour
{
    public AudioClip[] clips = [];

    public float volume = 1f;

    private bool _started;

    protected override void OnEnable()
    {
        if (_started)
        {
            SoundManager.PlaySfx(clips, volume);
        }
    }

    protected override void Start()
    {
        _started = true;
        SoundManager.PlaySfx(clips, volume);
    }
}
