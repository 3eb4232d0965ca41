using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Audio;

/// <summary>
/// The frame system that connects audio sources to a backend. Once per frame it lets the backend end
/// finished voices, carries changes of each sounding source's volume, mute and loop fields to its voices,
/// and forgets sources that have gone quiet.
/// </summary>
public sealed class AudioSystem(IAudioBackend backend) : IFrameSystem
{
    int IFrameSystem.Order => FrameOrder.Audio;

    private readonly List<AudioSource> _sounding = [];

    public IAudioBackend Backend { get; } = backend ?? throw new ArgumentNullException(nameof(backend));

    /// <summary>Adds an audio system to <paramref name="runtime"/>, recording by default (headless runs and tests).</summary>
    public static AudioSystem Install(Runtime runtime, IAudioBackend? backend = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var system = new AudioSystem(backend ?? new RecordingAudioBackend(runtime.Time));
        runtime.AddSystem(system);
        return system;
    }

    /// <summary>The recording backend, when that is what plays; null on a sound device.</summary>
    public RecordingAudioBackend? Recording => Backend as RecordingAudioBackend;

    void IFrameSystem.Update()
    {
        Backend.Update();
        for (var i = _sounding.Count - 1; i >= 0; i--)
        {
            var source = _sounding[i];
            if (!source.SyncVoices(Backend))
            {
                source.IsTracked = false;
                _sounding[i] = _sounding[^1];
                _sounding.RemoveAt(_sounding.Count - 1);
            }
        }
    }

    internal void Track(AudioSource source)
    {
        if (!source.IsTracked)
        {
            source.IsTracked = true;
            _sounding.Add(source);
        }
    }
}
