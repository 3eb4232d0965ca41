using System.Diagnostics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Audio.Mixing;
using Hollowtide.Engine.Diagnostics;
using Raylib_cs;

namespace Hollowtide.Engine.Raylib.Audio;

/// <summary>
/// Plays sounds on Raylib's audio device through the game's own <see cref="Mixer"/>: every voice is mixed
/// here into one stereo stream, so the master's limiter sees the whole output and nothing reaching the
/// device can clip. The stream is fed from the frame's audio step, a few short buffers ahead. Positions
/// come from the real clock (<see cref="VoiceClock"/>), so they are right with or without a device. When
/// no device opens (no sound card) every voice is kept on the clock alone: the game runs on, silent,
/// after one warning.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioBackend, IDisposable
{
    /// <summary>Frames in each buffer of the stream: about 23 ms, so a change is heard within two frames.</summary>
    public const int BufferFrames = 1024;

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly Stack<Voice> _spareVoices = new();
    private readonly List<int> _ended = [];
    private readonly Func<double> _clock;
    private readonly float[] _block = new float[BufferFrames * 2];
    private AudioStream _stream;
    private int _nextVoice = 1;
    private bool _disposed;

    private RaylibAudioDevice(bool available, Func<double>? clock)
    {
        IsAvailable = available;
        _clock = clock ?? RealSeconds;
        if (available)
        {
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib_cs.Raylib.LoadAudioStream((uint)Mixer.SampleRate, 32, 2);
            Raylib_cs.Raylib.PlayAudioStream(_stream);
        }
    }

    /// <summary>True when sound reaches a device; false when voices are only kept on the clock.</summary>
    public bool IsAvailable { get; }

    /// <summary>The mix the device plays.</summary>
    public Mixer Mixer { get; } = new();

    /// <summary>True while the window is away: sounding voices are held and new one-shots stay silent.</summary>
    public bool HeldForFocus { get; private set; }

    /// <summary>Voices alive now (sounding or paused).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>0..1 over every voice, after the limiter.</summary>
    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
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
            return new RaylibAudioDevice(available: false, clock: null);
        }

        return new RaylibAudioDevice(available: true, clock: null);
    }

    /// <summary>A device that never touches the sound card: voices are kept on <paramref name="clock"/> (seconds) alone.</summary>
    public static RaylibAudioDevice Silent(Func<double>? clock = null) => new(available: false, clock);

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

        if (IsAvailable)
        {
            voice.Mixed = Mixer.Play(clip, volume, loop, muted);
        }

        if (HeldForFocus)
        {
            voice.FocusHeld = true;
            voice.Clock.Hold(now);
            Mixer.Pause(voice.Mixed);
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
                Mixer.Pause(v.Mixed);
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
                Mixer.Resume(v.Mixed);
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v)
        {
            Mixer.SetVolume(v.Mixed, volume);
        }
    }

    public void SetMuted(int voice, bool muted)
    {
        if (Find(voice) is { } v)
        {
            Mixer.SetMuted(v.Mixed, muted);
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
        Mixer.SetLoop(v.Mixed, loop);
    }

    public void SetPosition(int voice, float seconds)
    {
        if (Find(voice) is { } v)
        {
            var position = Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, v.Clip.Length);
            v.Clock.Seek(position, _clock());
            Mixer.Seek(v.Mixed, position);
        }
    }

    public float GetPosition(int voice) => Find(voice) is { } v ? v.Clock.Position(_clock(), v.Clip.Length, v.Loop) : 0f;

    public bool IsAlive(int voice) => Find(voice) is not null;

    /// <summary>Sounding: alive and not paused by the game (a voice held while the window is away still counts).</summary>
    public bool IsPlaying(int voice) => Find(voice) is { UserPaused: false };

    /// <summary>Once per frame: ends the voices that have played out and feeds the device every buffer it has finished.</summary>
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
        if (IsAvailable)
        {
            while (Raylib_cs.Raylib.IsAudioStreamProcessed(_stream))
            {
                Mixer.Render(_block);
                fixed (float* samples = _block)
                {
                    Raylib_cs.Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
                }
            }
        }

        Mixer.EndFrame();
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
                Mixer.Pause(v.Mixed);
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
                Mixer.Resume(v.Mixed);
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
        if (IsAvailable)
        {
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            Raylib_cs.Raylib.CloseAudioDevice();
        }
    }

    private static double RealSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private Voice? Find(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.Clock.Finished(_clock(), v.Clip.Length, v.Loop) ? v : null;

    private void End(Voice v)
    {
        Mixer.Stop(v.Mixed);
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

        /// <summary>The mixer's handle; 0 (ignored by the mixer) when nothing sounds.</summary>
        public int Mixed;

        public void Reset(AudioClip? clip, bool loop)
        {
            Clip = clip!;
            Loop = loop;
            UserPaused = false;
            FocusHeld = false;
            Clock = default;
            Mixed = 0;
        }
    }
}
