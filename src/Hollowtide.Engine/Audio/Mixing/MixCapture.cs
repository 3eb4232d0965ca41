using System.Globalization;
using System.Text;

namespace Hollowtide.Engine.Audio.Mixing;

/// <summary>The figures of one captured track: peak, samples at full scale and loudness.</summary>
public readonly record struct TrackMeasure(string Track, double PeakDb, int ClippedSamples, double IntegratedLufs, double MaxShortTermLufs, double MaxMomentaryLufs)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Track,-10} peak {PeakDb,6:0.0} dBFS  clipped {ClippedSamples,6}  integrated {IntegratedLufs,6:0.0} LUFS  short-term max {MaxShortTermLufs,6:0.0}  momentary max {MaxMomentaryLufs,6:0.0}");
}

/// <summary>
/// Keeps what a <see cref="Mixer"/> renders: every bus as it reaches the master, and the master as the
/// device gets it, so a run can be measured and listened to afterwards.
/// </summary>
public sealed class MixCapture(int sampleRate = AudioClip.DefaultSampleRate)
{
    /// <summary>A sample at or past this is full scale once written as 16 bits.</summary>
    public const float FullScale = 32767f / 32768f;

    private readonly List<float>[] _buses = [.. Enumerable.Range(0, Enum.GetValues<AudioBus>().Length).Select(_ => new List<float>())];
    private readonly List<float> _master = [];
    private readonly List<(string Clip, long Frame)> _starts = [];

    public int SampleRate { get; } = sampleRate;

    /// <summary>Interleaved stereo of the master.</summary>
    public IReadOnlyList<float> Master => _master;

    public IReadOnlyList<float> Bus(AudioBus bus) => _buses[(int)bus];

    /// <summary>Every voice the mixer started, with the frame of the mix it starts at (before the limiters' delay); merged plays are not among them.</summary>
    public IReadOnlyList<(string Clip, long Frame)> Starts => _starts;

    internal void Started(string clip, long frame) => _starts.Add((clip, frame));

    /// <summary>Adds rendered stereo of <paramref name="bus"/>, or of the master when null.</summary>
    public void Append(AudioBus? bus, ReadOnlySpan<float> stereo)
    {
        var into = bus is { } b ? _buses[(int)b] : _master;
        foreach (var s in stereo)
        {
            into.Add(s);
        }
    }

    /// <summary>The master as a stereo clip, to write as a WAV file.</summary>
    public AudioClip MasterClip(string name) => new(name, _master.ToArray(), 2, SampleRate);

    /// <summary>The figures of each bus and of the master, master last.</summary>
    public IReadOnlyList<TrackMeasure> Measure()
    {
        var result = new List<TrackMeasure>();
        foreach (var bus in Enum.GetValues<AudioBus>())
        {
            result.Add(Measure(bus.ToString().ToLowerInvariant(), _buses[(int)bus]));
        }

        result.Add(Measure("master", _master));
        return result;
    }

    public string Report()
    {
        var text = new StringBuilder();
        foreach (var track in Measure())
        {
            text.AppendLine(track.ToString());
        }

        return text.ToString();
    }

    private TrackMeasure Measure(string name, List<float> samples)
    {
        var peak = 0f;
        var clipped = 0;
        foreach (var s in samples)
        {
            var a = MathF.Abs(s);
            peak = MathF.Max(peak, a);
            if (a >= FullScale)
            {
                clipped++;
            }
        }

        var power = LoudnessMeter.WeightedPower(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(samples), 2, SampleRate);
        return new TrackMeasure(
            name,
            peak > 0 ? 20 * Math.Log10(peak) : LoudnessMeter.Silence,
            clipped,
            LoudnessMeter.Integrated(power, SampleRate),
            LoudnessMeter.MaxWindow(power, SampleRate, LoudnessMeter.ShortTermSeconds),
            LoudnessMeter.MaxWindow(power, SampleRate, LoudnessMeter.MomentarySeconds));
    }
}
