using System.Diagnostics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Audio.Mixing;
using Hollowtide.Engine.Diagnostics;
using Raylib_cs;

namespace Hollowtide.Engine.Raylib.Audio;

/// <summary>
/// Plays sounds on Raylib's audio device through the game's own <see cref="Mixer"/>: every voice is mixed
/// into one stereo stream, so the master's limiter sees the whole output and nothing reaching the device can
/// clip. The stream is fed by a thread of its own (<see cref="AudioFeedThread"/>), which owns the mixer: the
/// game thread posts what its voices do through a <see cref="MixerFeed"/>, so a long frame never gaps the
/// sound. Positions come from the real clock (<see cref="VoiceClock"/>), so they are right with or without a
/// device. When no device opens (no sound card) every voice is kept on the clock alone: the game runs on,
/// silent, after one warning.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioBackend, IDisposable
{
    /// <summary>Frames in each buffer of the stream: about 23 ms, so a change is heard within two frames.</summary>
    public const int BufferFrames = 1024;

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly Stack<Voice> _spareVoices = new();
    private readonly List<int> _ended = [];
    private readonly Func<double> _clock;
    private readonly Log? _log;
    private readonly MixerFeed? _feed;
    private readonly AudioFeedThread? _feedThread;

    // The sound thread's alone once it runs.
    private readonly float[] _block = new float[BufferFrames * 2];
    private AudioStream _stream;
    private int _nextVoice = 1;
    private float _masterVolume = 1f;
    private bool _disposed;

    private RaylibAudioDevice(bool available, Func<double>? clock, Log? log)
    {
        IsAvailable = available;
        _clock = clock ?? RealSeconds;
        _log = log;
        if (available)
        {
            var mixer = new Mixer();
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib_cs.Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
            Raylib_cs.Raylib.PlayAudioStream(_stream);
            _feed = new MixerFeed(mixer, log);
            _feedThread = new AudioFeedThread(FeedDevice);
        }
    }

    /// <summary>True when sound reaches a device; false when voices are only kept on the clock.</summary>
    public bool IsAvailable { get; }

    /// <summary>True while the window is away: sounding voices are held and new one-shots stay silent.</summary>
    public bool HeldForFocus { get; private set; }

    /// <summary>Voices alive now (sounding or paused).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>0..1 over every voice, after the limiter.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            _feed?.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Opens the default sound device; without one, logs one warning and keeps time silently.</summary>
    public static RaylibAudioDevice Open(Log log)
    {
        RaylibLog.Attach(log);
        using (RaylibLog.Quiet())
        {
            Raylib_cs.Raylib.InitAudioDevice();
        }

        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            log.Warning("Sound: no audio device could be opened (no sound card, or it is busy); the game goes on without sound.");
            return new RaylibAudioDevice(available: false, clock: null, log);
        }

        return new RaylibAudioDevice(available: true, clock: null, log);
    }

    /// <summary>A device that never touches the sound card: voices are kept on <paramref name="clock"/> (seconds) alone.</summary>
    public static RaylibAudioDevice Silent(Func<double>? clock = null) => new(available: false, clock, log: null);

    public int Play(AudioClip clip, float volume, bool loop, bool muted = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var now = _clock();
        var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        voice.Reset(clip, loop);
        voice.Clock.Start(now);
        var id = _nextVoice++;
        voice.Id = id;
        _voices.Add(id, voice);
        if (HeldForFocus && !loop)
        {
            // A one-shot made while the window is away is not saved up to burst out on return.
            return id;
        }

        _feed?.Play(id, clip, volume, loop, muted);
        if (HeldForFocus)
        {
            voice.FocusHeld = true;
            voice.Clock.Hold(now);
            _feed?.Pause(id);
        }

        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            End(v);
        }
    }

    public void Pause(int voice)
    {
        if (Find(voice) is { UserPaused: false } v)
        {
            v.UserPaused = true;
            if (!v.FocusHeld)
            {
                v.Clock.Hold(_clock());
                _feed?.Pause(v.Id);
            }
        }
    }

    public void Resume(int voice)
    {
        if (Find(voice) is { UserPaused: true } v)
        {
            v.UserPaused = false;
            if (!v.FocusHeld)
            {
                v.Clock.Release(_clock());
                _feed?.Resume(v.Id);
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v)
        {
            _feed?.SetVolume(v.Id, volume);
        }
    }

    public void SetMuted(int voice, bool muted)
    {
        if (Find(voice) is { } v)
        {
            _feed?.SetMuted(v.Id, muted);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Find(voice) is not { } v || v.Loop == loop)
        {
            return;
        }

        var now = _clock();
        // What has been heard so far stays where it is: the position carries over.
        v.Clock.Seek(v.Clock.Position(now, v.Clip.Length, v.Loop), now);
        v.Loop = loop;
        _feed?.SetLoop(v.Id, loop);
    }

    public void SetPosition(int voice, float seconds)
    {
        if (Find(voice) is { } v)
        {
            var position = Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, v.Clip.Length);
            v.Clock.Seek(position, _clock());
            _feed?.Seek(v.Id, position);
        }
    }

    public float GetPosition(int voice) => Find(voice) is { } v ? v.Clock.Position(_clock(), v.Clip.Length, v.Loop) : 0f;

    public bool IsAlive(int voice) => Find(voice) is not null;

    /// <summary>Sounding: alive and not paused by the game (a voice held while the window is away still counts).</summary>
    public bool IsPlaying(int voice) => Find(voice) is { UserPaused: false };

    /// <summary>Once per frame: ends the voices that have played out and marks the frame's end for the mix.</summary>
    public void Update()
    {
        var now = _clock();
        foreach (var (id, v) in _voices)
        {
            if (v.Clock.Finished(now, v.Clip.Length, v.Loop))
            {
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            End(_voices[id]);
        }

        _ended.Clear();
        _feed?.EndFrame();
        if (_feedThread?.TakeFault() is { } fault)
        {
            _log?.Error($"Sound: the thread feeding the sound device failed and the game goes on silent: {fault}");
        }
    }

    /// <summary>The window lost focus: every sounding voice holds where it is.</summary>
    public void HoldForFocus()
    {
        if (HeldForFocus)
        {
            return;
        }

        HeldForFocus = true;
        var now = _clock();
        foreach (var v in _voices.Values)
        {
            v.FocusHeld = true;
            if (!v.UserPaused)
            {
                v.Clock.Hold(now);
                _feed?.Pause(v.Id);
            }
        }
    }

    /// <summary>Focus is back: what the window's leaving held plays on from where it was.</summary>
    public void ReleaseForFocus()
    {
        if (!HeldForFocus)
        {
            return;
        }

        HeldForFocus = false;
        var now = _clock();
        foreach (var v in _voices.Values)
        {
            if (!v.FocusHeld)
            {
                continue;
            }

            v.FocusHeld = false;
            if (!v.UserPaused)
            {
                v.Clock.Release(now);
                _feed?.Resume(v.Id);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _voices.Clear();
        // The thread stops before the stream it feeds goes.
        _feedThread?.Dispose();
        if (IsAvailable)
        {
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            Raylib_cs.Raylib.CloseAudioDevice();
        }
    }

    private static double RealSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private Voice? Find(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.Clock.Finished(_clock(), v.Clip.Length, v.Loop) ? v : null;

    // The sound thread: every buffer the device has finished is mixed anew, with what the game posted applied first.
    private void FeedDevice()
    {
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(_stream))
        {
            _feed!.Render(_block);
            fixed (float* samples = _block)
            {
                Raylib_cs.Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
            }
        }
    }

    private void End(Voice v)
    {
        _feed?.Stop(v.Id);
        _voices.Remove(v.Id);
        v.Reset(null, false);
        _spareVoices.Push(v);
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public bool Loop;
        public bool UserPaused;
        public bool FocusHeld;
        public VoiceClock Clock;

        public void Reset(AudioClip? clip, bool loop)
        {
            Clip = clip!;
            Loop = loop;
            UserPaused = false;
            FocusHeld = false;
            Clock = default;
        }
    }
}
