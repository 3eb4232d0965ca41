using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Audio;

/// <summary>
/// A sound asset: interleaved float samples in [-1, 1] at a sample rate, mono or stereo.
/// Clips are shared by every object that plays them and never copied. A clip still being synthesised
/// (see <see cref="Later"/>) waits for its samples the first time anything about it is asked.
/// </summary>
public sealed class AudioClip : IAsset
{
    public const int DefaultSampleRate = 44100;

    private float[] _samples;
    private int _channels;
    private int _sampleRate;
    private PlayTraits _traits = PlayTraits.Effect;
    private IReadOnlyList<AudioClip>? _takes;
    private Task<AudioClip>? _pending;

    /// <summary>Copies <paramref name="samples"/>; values outside [-1, 1] are clamped and NaN becomes silence.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels = 1, int sampleRate = DefaultSampleRate)
        : this(name, channels, sampleRate, CopyClamped(samples))
    {
    }

    /// <summary>Builds a clip from signed 16-bit PCM, as read from a WAV file.</summary>
    public AudioClip(string name, ReadOnlySpan<short> pcm16, int channels = 1, int sampleRate = DefaultSampleRate)
        : this(name, channels, sampleRate, FromPcm16(pcm16))
    {
    }

    private AudioClip(string name, int channels, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        }

        if (sampleRate is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "expected a sample rate between 1000 and 192000 Hz");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into whole frames of {channels} channels", nameof(samples));
        }

        Name = name;
        _channels = channels;
        _sampleRate = sampleRate;
        _samples = samples;
    }

    private AudioClip(string name, Task<AudioClip> pending)
    {
        Name = name;
        _samples = [];
        _channels = 1;
        _sampleRate = DefaultSampleRate;
        _pending = pending;
    }

    public string Name { get; }

    public int SampleRate => Ready()._sampleRate;

    /// <summary>1 (mono) or 2 (stereo, left then right in each frame).</summary>
    public int Channels => Ready()._channels;

    /// <summary>Interleaved samples in [-1, 1].</summary>
    public ReadOnlySpan<float> Samples => Ready()._samples;

    /// <summary>The number of frames: samples per channel.</summary>
    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleFrames / SampleRate;

    /// <summary>The bus, voice cap and per-play spread the mixer gives this clip.</summary>
    public PlayTraits Traits
    {
        get => Ready()._traits;
        init => _traits = value;
    }

    /// <summary>The takes a play chooses among, this clip first; just this clip when it has no others.</summary>
    public IReadOnlyList<AudioClip> Takes => Ready()._takes ??= [this];

    /// <summary>True once the samples are there (always, but for a clip made with <see cref="Later"/> still rendering).</summary>
    public bool IsReady => _pending is null || _pending.IsCompleted;

    /// <summary>Makes <paramref name="others"/> further takes of this clip.</summary>
    internal void AddTakes(IEnumerable<AudioClip> others) => _takes = [this, .. others];

    /// <summary>
    /// A clip whose samples <paramref name="render"/> is still making: it can be named, bound and handed
    /// out at once, and the first look at its sound waits for the render (never plays silence instead).
    /// </summary>
    internal static AudioClip Later(string name, Task<AudioClip> render) => new(name, render);

    private AudioClip Ready()
    {
        if (Volatile.Read(ref _pending) is { } pending)
        {
            Settle(pending);
        }

        return this;
    }

    private void Settle(Task<AudioClip> pending)
    {
        // Waits (and rethrows a failed render); the first thread through takes the rendered clip's place.
        var rendered = pending.GetAwaiter().GetResult();
        lock (pending)
        {
            if (_pending is null)
            {
                return;
            }

            (_samples, _channels, _sampleRate, _traits) = (rendered._samples, rendered._channels, rendered._sampleRate, rendered._traits);
            _takes = rendered._takes is { Count: > 1 } takes ? [this, .. takes.Skip(1)] : null;
            Volatile.Write(ref _pending, null);
        }
    }

    /// <summary>Wraps a buffer the synthesiser built and keeps no other reference to; no copy is made.</summary>
    internal static AudioClip Adopt(string name, float[] samples, int channels, int sampleRate, PlayTraits? traits = null) =>
        new(name, channels, sampleRate, samples) { Traits = traits ?? PlayTraits.Effect };

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";

    private static float[] CopyClamped(ReadOnlySpan<float> samples)
    {
        var copy = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            copy[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }

        return copy;
    }

    private static float[] FromPcm16(ReadOnlySpan<short> pcm16)
    {
        var samples = new float[pcm16.Length];
        for (var i = 0; i < pcm16.Length; i++)
        {
            // -32768 maps a hair below -1; clamp keeps the clip's range promise.
            samples[i] = Math.Max(-1f, pcm16[i] / 32767f);
        }

        return samples;
    }
}
