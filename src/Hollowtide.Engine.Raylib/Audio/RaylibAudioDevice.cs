using System.Diagnostics;
using System.Runtime.InteropServices;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Diagnostics;
using Raylib_cs;

namespace Hollowtide.Engine.Raylib.Audio;

/// <summary>
/// Plays sounds on Raylib's audio device. Each play is a voice with a positive id. One-shots play on
/// aliases of a clip's sound (<c>LoadSoundAlias</c>), so the same clip overlaps itself without copying its
/// samples; looping voices, and voices moved to a position, play as streams that loop without a gap.
/// Positions come from the real clock (<see cref="VoiceClock"/>), so they are right with or without a
/// device. When no device opens (no sound card) every voice is kept on the clock alone: the game runs on,
/// silent, after one warning.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioBackend, IDisposable
{
    /// <summary>How many copies of one clip may sound at once; the oldest is cut for a newer one.</summary>
    public const int MaxAliasesPerClip = 12;

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly Dictionary<AudioClip, ClipEntry> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Voice> _spareVoices = new();
    private readonly List<int> _ended = [];
    private readonly Func<double> _clock;
    private int _nextVoice = 1;
    private float _masterVolume = 1f;
    private bool _disposed;

    private RaylibAudioDevice(bool available, Func<double>? clock)
    {
        IsAvailable = available;
        _clock = clock ?? RealSeconds;
    }

    /// <summary>True when sound reaches a device; false when voices are only kept on the clock.</summary>
    public bool IsAvailable { get; }

    /// <summary>True while the window is away: sounding voices are held and new one-shots stay silent.</summary>
    public bool HeldForFocus { get; private set; }

    /// <summary>Voices alive now (sounding or paused).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>0..1 over every voice.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (IsAvailable)
            {
                Raylib_cs.Raylib.SetMasterVolume(_masterVolume);
            }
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
        voice.Reset(clip, volume, loop, muted);
        voice.Clock.Start(now);
        var id = _nextVoice++;
        voice.Id = id;
        _voices.Add(id, voice);
        if (HeldForFocus)
        {
            voice.FocusHeld = true;
            voice.Clock.Hold(now);
            // A one-shot made while the window is away is not saved up to burst out on return.
            if (!loop)
            {
                voice.FocusHeld = false;
                voice.Clock.Release(now);
                return id;
            }
        }

        if (IsAvailable)
        {
            if (loop)
            {
                StartStream(voice, 0f);
            }
            else
            {
                StartAlias(voice);
            }

            if (voice.FocusHeld)
            {
                DevicePause(voice);
            }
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
                DevicePause(v);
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
                DeviceResume(v);
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v)
        {
            v.Volume = volume;
            ApplyVolume(v);
        }
    }

    public void SetMuted(int voice, bool muted)
    {
        if (Find(voice) is { } v && v.Muted != muted)
        {
            v.Muted = muted;
            ApplyVolume(v);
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
        if (v.HasStream)
        {
            v.Stream.Looping = loop;
        }
        else if (loop && v.HasAlias)
        {
            MoveToStream(v, v.Clock.Position(now, v.Clip.Length, loop));
        }
    }

    public void SetPosition(int voice, float seconds)
    {
        if (Find(voice) is not { } v)
        {
            return;
        }

        var now = _clock();
        var position = Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, v.Clip.Length);
        v.Clock.Seek(position, now);
        if (v.HasStream)
        {
            Raylib_cs.Raylib.SeekMusicStream(v.Stream, position);
        }
        else if (v.HasAlias)
        {
            if (position <= 0f)
            {
                Raylib_cs.Raylib.StopSound(v.Alias);
                Raylib_cs.Raylib.PlaySound(v.Alias);
                if (v.UserPaused || v.FocusHeld)
                {
                    Raylib_cs.Raylib.PauseSound(v.Alias);
                }
            }
            else
            {
                // A sound plays from its start only; a stream can start anywhere.
                MoveToStream(v, position);
            }
        }
    }

    public float GetPosition(int voice) => Find(voice) is { } v ? v.Clock.Position(_clock(), v.Clip.Length, v.Loop) : 0f;

    public bool IsAlive(int voice) => Find(voice) is not null;

    /// <summary>Sounding: alive and not paused by the game (a voice held while the window is away still counts).</summary>
    public bool IsPlaying(int voice) => Find(voice) is { UserPaused: false };

    /// <summary>Once per frame: feeds the streams and ends the voices that have played out.</summary>
    public void Update()
    {
        var now = _clock();
        foreach (var (id, v) in _voices)
        {
            if (v.Clock.Finished(now, v.Clip.Length, v.Loop))
            {
                _ended.Add(id);
            }
            else if (v.HasStream)
            {
                Raylib_cs.Raylib.UpdateMusicStream(v.Stream);
            }
        }

        foreach (var id in _ended)
        {
            End(_voices[id]);
        }

        _ended.Clear();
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
                DevicePause(v);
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
                DeviceResume(v);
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
        foreach (var v in _voices.Values)
        {
            ReleaseDevicePart(v);
        }

        _voices.Clear();
        foreach (var entry in _clips.Values)
        {
            foreach (var alias in entry.Aliases)
            {
                Raylib_cs.Raylib.UnloadSoundAlias(alias.Sound);
            }

            if (entry.HasSound)
            {
                Raylib_cs.Raylib.UnloadSound(entry.Sound);
            }

            if (entry.Wav is not null)
            {
                NativeMemory.Free(entry.Wav);
            }
        }

        _clips.Clear();
        if (IsAvailable)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
        }
    }

    private static double RealSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private Voice? Find(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.Clock.Finished(_clock(), v.Clip.Length, v.Loop) ? v : null;

    private void End(Voice v)
    {
        ReleaseDevicePart(v);
        _voices.Remove(v.Id);
        v.Reset(null, 0f, false, false);
        _spareVoices.Push(v);
    }

    private void ReleaseDevicePart(Voice v)
    {
        if (v.HasAlias)
        {
            Raylib_cs.Raylib.StopSound(v.Alias);
            v.AliasSlot!.Owner = null;
            v.AliasSlot = null;
        }

        if (v.HasStream)
        {
            Raylib_cs.Raylib.StopMusicStream(v.Stream);
            Raylib_cs.Raylib.UnloadMusicStream(v.Stream);
            v.HasStream = false;
        }
    }

    private void StartAlias(Voice v)
    {
        var entry = Entry(v.Clip);
        if (!entry.HasSound)
        {
            return;
        }

        AliasSlot? slot = null;
        AliasSlot? oldest = null;
        foreach (var candidate in entry.Aliases)
        {
            if (candidate.Owner is null)
            {
                slot = candidate;
                break;
            }

            if (oldest is null || candidate.Owner.Id < oldest.Owner!.Id)
            {
                oldest = candidate;
            }
        }

        if (slot is null && entry.Aliases.Count < MaxAliasesPerClip)
        {
            slot = new AliasSlot { Sound = Raylib_cs.Raylib.LoadSoundAlias(entry.Sound) };
            entry.Aliases.Add(slot);
        }

        if (slot is null)
        {
            // Every copy is sounding: the oldest makes way, as a busy gun's first shot would have faded by now.
            slot = oldest!;
            End(slot.Owner!);
        }

        slot.Owner = v;
        v.AliasSlot = slot;
        ApplyVolume(v);
        Raylib_cs.Raylib.PlaySound(slot.Sound);
    }

    private void StartStream(Voice v, float position)
    {
        var entry = Entry(v.Clip);
        if (entry.Wav is null)
        {
            entry.WavLength = WaveFile.Size(v.Clip);
            entry.Wav = (byte*)NativeMemory.Alloc((nuint)entry.WavLength);
            WaveFile.Write(v.Clip, new Span<byte>(entry.Wav, entry.WavLength));
        }

        var fileType = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        v.Stream = Raylib_cs.Raylib.LoadMusicStreamFromMemory(fileType, entry.Wav, entry.WavLength);

        if (!Raylib_cs.Raylib.IsMusicValid(v.Stream))
        {
            return;
        }

        v.HasStream = true;
        v.Stream.Looping = v.Loop;
        ApplyVolume(v);
        Raylib_cs.Raylib.PlayMusicStream(v.Stream);
        if (position > 0f)
        {
            Raylib_cs.Raylib.SeekMusicStream(v.Stream, position);
        }

        if (v.UserPaused || v.FocusHeld)
        {
            Raylib_cs.Raylib.PauseMusicStream(v.Stream);
        }
    }

    private void MoveToStream(Voice v, float position)
    {
        ReleaseDevicePart(v);
        StartStream(v, position);
    }

    private ClipEntry Entry(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var entry))
        {
            return entry;
        }

        entry = new ClipEntry();
        _clips.Add(clip, entry);
        if (clip.SampleFrames > 0)
        {
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleFrames,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                // The device converts and copies the samples; the clip's own array stays ours.
                entry.Sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
                entry.HasSound = Raylib_cs.Raylib.IsSoundValid(entry.Sound);
            }
        }

        return entry;
    }

    private void ApplyVolume(Voice v)
    {
        var volume = v.Muted ? 0f : Math.Clamp(float.IsFinite(v.Volume) ? v.Volume : 0f, 0f, 1f);
        if (v.HasAlias)
        {
            Raylib_cs.Raylib.SetSoundVolume(v.Alias, volume);
        }
        else if (v.HasStream)
        {
            Raylib_cs.Raylib.SetMusicVolume(v.Stream, volume);
        }
    }

    private static void DevicePause(Voice v)
    {
        if (v.HasAlias)
        {
            Raylib_cs.Raylib.PauseSound(v.Alias);
        }
        else if (v.HasStream)
        {
            Raylib_cs.Raylib.PauseMusicStream(v.Stream);
        }
    }

    private static void DeviceResume(Voice v)
    {
        if (v.HasAlias)
        {
            Raylib_cs.Raylib.ResumeSound(v.Alias);
        }
        else if (v.HasStream)
        {
            Raylib_cs.Raylib.ResumeMusicStream(v.Stream);
        }
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public float Volume;
        public bool Loop;
        public bool Muted;
        public bool UserPaused;
        public bool FocusHeld;
        public VoiceClock Clock;
        public AliasSlot? AliasSlot;
        public Music Stream;
        public bool HasStream;

        public bool HasAlias => AliasSlot is not null;

        public Sound Alias => AliasSlot!.Sound;

        public void Reset(AudioClip? clip, float volume, bool loop, bool muted)
        {
            Clip = clip!;
            Volume = volume;
            Loop = loop;
            Muted = muted;
            UserPaused = false;
            FocusHeld = false;
            Clock = default;
            AliasSlot = null;
            Stream = default;
            HasStream = false;
        }
    }

    private sealed class AliasSlot
    {
        public Sound Sound;
        public Voice? Owner;
    }

    private sealed class ClipEntry
    {
        public Sound Sound;
        public bool HasSound;
        public List<AliasSlot> Aliases { get; } = [];
        public byte* Wav;
        public int WavLength;
    }
}
