using Hollowtide.Engine.Audio.Mixing;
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
/// whatever the time scale; events carry game time, as the game sees it. Given a <see cref="Mixer"/>, it
/// also mixes: every call goes to the mixer as the sound device's would, and each frame renders the real
/// seconds that have passed, so a capture on the mixer hears what the device would have played.
/// </summary>
public sealed class RecordingAudioBackend(GameTime clock, Mixer? mixer = null) : IAudioBackend
{
    private readonly Dictionary<int, VoiceState> _voices = [];
    private readonly Dictionary<int, int> _mixed = [];
    private float[] _block = [];
    private long _renderedFrames;
    private readonly double _startedAt = clock.UnscaledTime;
    private readonly List<AudioEvent> _events = [];
    private readonly List<int> _ended = [];
    private readonly Stack<VoiceState> _spare = new();
    private int _nextVoice = 1;

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Whether <see cref="Events"/> keeps what happens; a long headless run that no one reads turns it off.</summary>
    public bool KeepsEvents { get; set; } = true;

    /// <summary>Voices alive now (playing or paused).</summary>
    public int AliveVoices => _voices.Count;

    /// <summary>The mixer every call also goes to, when there is one.</summary>
    public Mixer? Mixer => mixer;

    public void ClearEvents() => _events.Clear();

    public int Play(AudioClip clip, float volume, bool loop, bool muted = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = _nextVoice++;
        // Voices that ended are used again, so steady play makes no garbage here.
        var state = _spare.TryPop(out var spare) ? spare : new VoiceState();
        state.Start(clip, volume, loop, muted, clock.UnscaledTime);
        _voices[id] = state;
        Record(AudioEventKind.Play, id, state);
        if (mixer is not null)
        {
            _mixed[id] = mixer.Play(clip, volume, loop, muted);
        }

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
            if (Mixed(voice) is { } handle)
            {
                mixer!.Stop(handle);
            }
            _mixed.Remove(voice);
            _spare.Push(state);
        }
    }

    public void Pause(int voice)
    {
        if (Find(voice) is { Paused: false } state)
        {
            state.Hold(clock.UnscaledTime);
            Record(AudioEventKind.Pause, voice, state);
            if (Mixed(voice) is { } handle)
            {
                mixer!.Pause(handle);
            }
        }
    }

    public void Resume(int voice)
    {
        if (Find(voice) is { Paused: true } state)
        {
            state.Release(clock.UnscaledTime);
            Record(AudioEventKind.Resume, voice, state);
            if (Mixed(voice) is { } handle)
            {
                mixer!.Resume(handle);
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } state && state.Volume != volume)
        {
            state.Volume = volume;
            Record(AudioEventKind.Volume, voice, state);
            if (Mixed(voice) is { } handle)
            {
                mixer!.SetVolume(handle, volume);
            }
        }
    }

    public void SetMuted(int voice, bool muted)
    {
        if (Find(voice) is { } state && state.Muted != muted)
        {
            state.Muted = muted;
            Record(muted ? AudioEventKind.Mute : AudioEventKind.Unmute, voice, state);
            if (Mixed(voice) is { } handle)
            {
                mixer!.SetMuted(handle, muted);
            }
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
            if (Mixed(voice) is { } handle)
            {
                mixer!.SetLoop(handle, loop);
            }
        }
    }

    public void SetPosition(int voice, float seconds)
    {
        if (Find(voice) is { } state)
        {
            state.Seek(Math.Clamp(seconds, 0f, state.Clip.Length), clock.UnscaledTime);
            Record(AudioEventKind.Seek, voice, state);
            if (Mixed(voice) is { } handle)
            {
                mixer!.Seek(handle, state.Position(clock.UnscaledTime));
            }
        }
    }

    public float GetPosition(int voice) => Find(voice) is { } state ? state.Position(clock.UnscaledTime) : 0f;

    public bool IsAlive(int voice) => Find(voice) is not null;

    public bool IsPlaying(int voice) => Find(voice) is { Paused: false };

    public void Update()
    {
        RenderElapsed();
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
            _mixed.Remove(id);
            if (KeepsEvents)
            {
                _events.Add(new AudioEvent(clock.Time, AudioEventKind.End, id, state.Clip.Name, state.Volume, state.Loop, state.Clip.Length));
            }

            _spare.Push(state);
        }

        _ended.Clear();
    }

    // The mix is rendered up to the real time that has passed, in the frame's order of calls.
    private void RenderElapsed()
    {
        if (mixer is null)
        {
            return;
        }

        var due = (long)((clock.UnscaledTime - _startedAt) * mixer.SampleRate);
        var frames = (int)Math.Min(due - _renderedFrames, mixer.SampleRate);
        if (frames > 0)
        {
            if (_block.Length < frames * 2)
            {
                _block = new float[frames * 2];
            }

            mixer.Render(_block.AsSpan(0, frames * 2));
            _renderedFrames = due;
        }

        mixer.EndFrame();
    }

    private int? Mixed(int voice) => mixer is not null && _mixed.TryGetValue(voice, out var handle) ? handle : null;

    // A voice past its end counts as gone at once, even before the next Update records its end.
    private VoiceState? Find(int voice) =>
        _voices.TryGetValue(voice, out var state) && !state.Finished(clock.UnscaledTime) ? state : null;

    private void Record(AudioEventKind kind, int voice, VoiceState state)
    {
        if (KeepsEvents)
        {
            _events.Add(new AudioEvent(clock.Time, kind, voice, state.Clip.Name, state.Volume, state.Loop, state.Position(clock.UnscaledTime)));
        }
    }

    private sealed class VoiceState
    {
        private double _startedAt;
        private double _offset;
        private double _heldAt;

        public AudioClip Clip { get; private set; } = null!;

        public float Volume { get; set; }

        public bool Loop { get; set; }

        public bool Muted { get; set; }

        public bool Paused { get; private set; }

        public void Start(AudioClip clip, float volume, bool loop, bool muted, double now)
        {
            (Clip, Volume, Loop, Muted, Paused) = (clip, volume, loop, muted, false);
            (_startedAt, _offset, _heldAt) = (now, 0, 0);
        }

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
