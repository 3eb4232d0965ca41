using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Audio;

/// <summary>What happened to a voice.</summary>
public enum AudioEventKind
{
    Play,
    Stop,
    Pause,
    Resume,
    Mute,
    Unmute,
    Volume,
    Loop,
    Seek,

    /// <summary>A clip that does not loop reached its end.</summary>
    End,
}

/// <summary>One recorded happening: at which game time, to which voice and clip, and the voice's settings after it.</summary>
public readonly record struct AudioEvent(double Time, AudioEventKind Kind, int Voice, string Clip, float Volume, bool Loop, float Position);

/// <summary>
/// The headless backend: mixes nothing, records every play, stop, pause, resume, mute, volume change and
/// seek with the game time and clip, and plays voices forward on the clock so that positions move and
/// clips that do not loop end. Voices advance in real (unscaled) seconds, as a sound card plays on
/// whatever the time scale; events carry game time, as the game sees it.
/// </summary>
public sealed class RecordingAudioBackend(GameTime clock) : IAudioBackend
{
    private readonly Dictionary<int, VoiceState> _voices = [];
    private readonly List<AudioEvent> _events = [];
    private readonly List<int> _ended = [];
    private int _nextVoice = 1;

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Voices alive now (playing or paused).</summary>
    public int AliveVoices => _voices.Count;

    public void ClearEvents() => _events.Clear();

    public int Play(AudioClip clip, float volume, bool loop, bool muted = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = _nextVoice++;
        var state = new VoiceState(clip, volume, loop, muted, clock.UnscaledTime);
        _voices[id] = state;
        Record(AudioEventKind.Play, id, state);
        if (muted)
        {
            Record(AudioEventKind.Mute, id, state);
        }

        return id;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } state)
        {
            Record(AudioEventKind.Stop, voice, state);
            _voices.Remove(voice);
        }
    }

    public void Pause(int voice)
    {
        if (Find(voice) is { Paused: false } state)
        {
            state.Hold(clock.UnscaledTime);
            Record(AudioEventKind.Pause, voice, state);
        }
    }

    public void Resume(int voice)
    {
        if (Find(voice) is { Paused: true } state)
        {
            state.Release(clock.UnscaledTime);
            Record(AudioEventKind.Resume, voice, state);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } state && state.Volume != volume)
        {
            state.Volume = volume;
            Record(AudioEventKind.Volume, voice, state);
        }
    }

    public void SetMuted(int voice, bool muted)
    {
        if (Find(voice) is { } state && state.Muted != muted)
        {
            state.Muted = muted;
            Record(muted ? AudioEventKind.Mute : AudioEventKind.Unmute, voice, state);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Find(voice) is { } state && state.Loop != loop)
        {
            // The position so far is kept as it was heard: a looping voice that stops looping plays on from where it is.
            state.Rebase(clock.UnscaledTime);
            state.Loop = loop;
            Record(AudioEventKind.Loop, voice, state);
        }
    }

    public void SetPosition(int voice, float seconds)
    {
        if (Find(voice) is { } state)
        {
            state.Seek(Math.Clamp(seconds, 0f, state.Clip.Length), clock.UnscaledTime);
            Record(AudioEventKind.Seek, voice, state);
        }
    }

    public float GetPosition(int voice) => Find(voice) is { } state ? state.Position(clock.UnscaledTime) : 0f;

    public bool IsAlive(int voice) => Find(voice) is not null;

    public bool IsPlaying(int voice) => Find(voice) is { Paused: false };

    public void Update()
    {
        foreach (var (id, state) in _voices)
        {
            if (state.Finished(clock.UnscaledTime))
            {
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            var state = _voices[id];
            _voices.Remove(id);
            _events.Add(new AudioEvent(clock.Time, AudioEventKind.End, id, state.Clip.Name, state.Volume, state.Loop, state.Clip.Length));
        }

        _ended.Clear();
    }

    // A voice past its end counts as gone at once, even before the next Update records its end.
    private VoiceState? Find(int voice) =>
        _voices.TryGetValue(voice, out var state) && !state.Finished(clock.UnscaledTime) ? state : null;

    private void Record(AudioEventKind kind, int voice, VoiceState state) =>
        _events.Add(new AudioEvent(clock.Time, kind, voice, state.Clip.Name, state.Volume, state.Loop, state.Position(clock.UnscaledTime)));

    private sealed class VoiceState(AudioClip clip, float volume, bool loop, bool muted, double now)
    {
        private double _startedAt = now;
        private double _offset;
        private double _heldAt;

        public AudioClip Clip { get; } = clip;

        public float Volume { get; set; } = volume;

        public bool Loop { get; set; } = loop;

        public bool Muted { get; set; } = muted;

        public bool Paused { get; private set; }

        public void Hold(double now)
        {
            Paused = true;
            _heldAt = now;
        }

        public void Release(double now)
        {
            Paused = false;
            _startedAt += now - _heldAt;
        }

        public void Seek(double seconds, double now)
        {
            _offset = seconds;
            _startedAt = Paused ? _heldAt : now;
        }

        public void Rebase(double now) => Seek(Position(now), now);

        public bool Finished(double now) => !Loop && Elapsed(now) >= Clip.Length;

        public float Position(double now)
        {
            var elapsed = Elapsed(now);
            var length = Clip.Length;
            if (length <= 0)
            {
                return 0f;
            }

            return Loop ? (float)(elapsed % length) : (float)Math.Min(elapsed, length);
        }

        private double Elapsed(double now) => _offset + ((Paused ? _heldAt : now) - _startedAt);
    }
}
