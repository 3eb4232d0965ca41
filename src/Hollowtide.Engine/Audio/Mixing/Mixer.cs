namespace Hollowtide.Engine.Audio.Mixing;

/// <summary>
/// The game's own mix, as the sound device receives it: voices summed into their buses, each bus at its
/// level and held under its ceiling, the buses summed into the master, and a look-ahead limiter on the
/// master so the output never clips. It also manages voices: a clip started again in the same frame
/// plays once (lifted by <see cref="MergeLiftDecibels"/> at most), each clip and each bus has a cap on
/// voices sounding at once (the oldest one-shot gives way, fading out over a few ms), and every play of a
/// one-shot picks a take and a spread of pitch and level. Changes of level ramp over <see cref="RampSeconds"/>.
/// Everything runs on the caller's thread; the output is stereo at <see cref="SampleRate"/>.
/// </summary>
public sealed class Mixer
{
    /// <summary>How long a change of level takes: long enough that no step is heard.</summary>
    public const float RampSeconds = 0.05f;

    /// <summary>How long a stopped or displaced voice takes to fade out, so it ends without a click.</summary>
    public const float ReleaseSeconds = 0.005f;

    /// <summary>A clip started twice in one frame is heard once, at most this much louder.</summary>
    public const float MergeLiftDecibels = 2f;

    /// <summary>The master's ceiling: 1 dB under full scale, room for the conversion after it.</summary>
    public const float MasterCeiling = 0.891f;

    private static readonly float s_mergeLift = MathF.Pow(10f, MergeLiftDecibels / 20f);

    private readonly List<MixVoice> _voices = [];
    private readonly Stack<MixVoice> _spare = new();
    private readonly Dictionary<int, MixVoice> _byHandle = [];
    private readonly Dictionary<AudioClip, MixVoice> _startedThisFrame = new(ReferenceEqualityComparer.Instance);
    private readonly MixBus[] _buses;
    private readonly Variation _variation;
    private readonly Ramp _master;
    private float _masterVolume = 1f;
    private int _nextHandle = 1;
    private long _serial;
    private long _renderedFrames;

    public Mixer(int sampleRate = AudioClip.DefaultSampleRate, int seed = 1)
    {
        SampleRate = sampleRate;
        _variation = new Variation(seed);
        _master = new Ramp(1f, sampleRate);
        // The levels hold the balance in docs/sounds.md: music a bed under the guns, enemy voices and the
        // interface under the quietest shot. The ceilings keep any one bus from filling the master alone.
        _buses =
        [
            new MixBus(AudioBus.Music, 0.3f, 0.5f, 4, sampleRate),
            new MixBus(AudioBus.Effects, 1f, 0.85f, 32, sampleRate),
            new MixBus(AudioBus.Voices, 0.5f, 0.4f, 10, sampleRate),
            new MixBus(AudioBus.Interface, 0.4f, 0.4f, 6, sampleRate),
        ];
        Limiter = new LookAheadLimiter(MasterCeiling, sampleRate: sampleRate);
    }

    public int SampleRate { get; }

    /// <summary>The limiter on the master.</summary>
    public LookAheadLimiter Limiter { get; }

    /// <summary>Gets each bus's output as it reaches the master, and the master's, when set.</summary>
    public MixCapture? Capture { get; set; }

    /// <summary>Voices sounding or paused, including those fading out.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>The settings' master level, 0..1, applied after the limiter; changes ramp.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            _master.Target = _masterVolume;
        }
    }

    public MixBus this[AudioBus bus] => _buses[(int)bus];

    /// <summary>Starts <paramref name="clip"/> and returns its handle (above 0); a repeat within the frame returns the first play's handle.</summary>
    public int Play(AudioClip clip, float volume, bool loop, bool muted = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = float.IsFinite(volume) ? volume : 0f;
        if (!loop && _startedThisFrame.TryGetValue(clip, out var first) && !first.Releasing && !first.Finished)
        {
            first.Volume = Math.Max(first.Volume, volume);
            first.Lift = s_mergeLift;
            first.Muted &= muted;
            first.Level.Set(first.TargetLevel);
            first.Owners++;
            return first.Handle;
        }

        var traits = clip.Traits;
        var bus = this[traits.Bus];
        MakeRoom(clip, traits.MaxVoices, bus);
        var take = loop ? clip : _variation.ChooseTake(clip);
        var voice = _spare.Count > 0 ? _spare.Pop() : new MixVoice(SampleRate);
        voice.Reset(_nextHandle++, clip, take, bus, _serial++);
        voice.Rate = (double)take.SampleRate / SampleRate * (loop ? 1 : _variation.Pitch(traits.PitchSpread));
        voice.Volume = volume;
        voice.Spread = loop ? 1f : _variation.Level(traits.VolumeSpread);
        voice.Loop = loop;
        voice.Muted = muted;

        // A one-shot starts at its level, as its attack is part of it; a loop fades in.
        if (loop)
        {
            voice.Level.Target = voice.TargetLevel;
        }
        else
        {
            voice.Level.Set(voice.TargetLevel);
            _startedThisFrame[clip] = voice;
        }

        _voices.Add(voice);
        _byHandle.Add(voice.Handle, voice);
        Capture?.Started(clip.Name, _renderedFrames);
        return voice.Handle;
    }

    /// <summary>Ends the voice, fading it over <see cref="ReleaseSeconds"/>; a merged voice ends when every play of it has stopped.</summary>
    public void Stop(int handle)
    {
        if (Find(handle) is { } voice && --voice.Owners <= 0)
        {
            Release(voice);
        }
    }

    public void Pause(int handle)
    {
        if (Find(handle) is { } voice)
        {
            voice.Paused = true;
        }
    }

    public void Resume(int handle)
    {
        if (Find(handle) is { } voice)
        {
            voice.Paused = false;
        }
    }

    public void SetVolume(int handle, float volume)
    {
        if (Find(handle) is { } voice)
        {
            voice.Volume = float.IsFinite(volume) ? volume : 0f;
            voice.Level.Target = voice.TargetLevel;
        }
    }

    public void SetMuted(int handle, bool muted)
    {
        if (Find(handle) is { } voice)
        {
            voice.Muted = muted;
            voice.Level.Target = voice.TargetLevel;
        }
    }

    public void SetLoop(int handle, bool loop)
    {
        if (Find(handle) is { } voice)
        {
            voice.Loop = loop;
        }
    }

    /// <summary>Moves the voice to <paramref name="seconds"/> into its take.</summary>
    public void Seek(int handle, float seconds)
    {
        if (Find(handle) is { } voice)
        {
            var frames = voice.Take.SampleFrames;
            voice.Position = Math.Clamp(seconds * voice.Take.SampleRate, 0, Math.Max(0, frames - 1));
        }
    }

    /// <summary>True until the voice has played out or been stopped.</summary>
    public bool IsAlive(int handle) => Find(handle) is not null;

    /// <summary>The frame has ended: plays from now on no longer merge with those before.</summary>
    public void EndFrame() => _startedThisFrame.Clear();

    /// <summary>Mixes the next <paramref name="output"/>.Length / 2 frames of interleaved stereo.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        foreach (var bus in _buses)
        {
            if (bus.Buffer.Length < output.Length)
            {
                bus.Buffer = new float[output.Length];
            }

            bus.Buffer.AsSpan(0, output.Length).Clear();
        }

        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            voice.Render(voice.Bus.Buffer.AsSpan(0, output.Length));
            if (voice.Finished)
            {
                Remove(i);
            }
        }

        foreach (var bus in _buses)
        {
            var buffer = bus.Buffer.AsSpan(0, output.Length);
            for (var i = 0; i + 1 < buffer.Length; i += 2)
            {
                var gain = bus.Level.Next();
                buffer[i] *= gain;
                buffer[i + 1] *= gain;
            }

            bus.Limiter.Process(buffer);
            Capture?.Append(bus.Bus, buffer);
            for (var i = 0; i < buffer.Length; i++)
            {
                output[i] += buffer[i];
            }
        }

        Limiter.Process(output);
        for (var i = 0; i + 1 < output.Length; i += 2)
        {
            var gain = _master.Next();
            output[i] *= gain;
            output[i + 1] *= gain;
        }

        Capture?.Append(null, output);
        _renderedFrames += output.Length / 2;
    }

    private MixVoice? Find(int handle) =>
        _byHandle.TryGetValue(handle, out var voice) && !voice.Finished && !voice.Releasing ? voice : null;

    // Over a cap, the oldest one-shot of the clip, then of the bus, gives way; loops are never displaced.
    private void MakeRoom(AudioClip clip, int clipCap, MixBus bus)
    {
        if (Oldest(clip, null, clipCap) is { } sameClip)
        {
            Release(sameClip);
        }

        if (Oldest(null, bus, bus.MaxVoices) is { } sameBus)
        {
            Release(sameBus);
        }
    }

    // The oldest one-shot sounding of the clip (or of the bus) when that many are sounding as the cap allows.
    private MixVoice? Oldest(AudioClip? clip, MixBus? bus, int cap)
    {
        MixVoice? oldest = null;
        var count = 0;
        foreach (var voice in _voices)
        {
            if (voice.Releasing || voice.Finished || (clip is not null && voice.Requested != clip) || (bus is not null && voice.Bus != bus))
            {
                continue;
            }

            count++;
            if (!voice.Loop && (oldest is null || voice.Serial < oldest.Serial))
            {
                oldest = voice;
            }
        }

        return count >= cap ? oldest : null;
    }

    private void Release(MixVoice voice)
    {
        voice.Releasing = true;
        _byHandle.Remove(voice.Handle);
        voice.Level.MoveTo(0f, ReleaseSeconds);
        if (voice.Paused)
        {
            voice.Finished = true;
        }
    }

    private void Remove(int index)
    {
        var voice = _voices[index];
        if (!voice.Releasing)
        {
            _byHandle.Remove(voice.Handle);
        }

        _voices[index] = _voices[^1];
        _voices.RemoveAt(_voices.Count - 1);
        _spare.Push(voice);
    }
}
