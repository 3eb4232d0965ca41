namespace Hollowtide.Engine.Audio.Mixing;

/// <summary>
/// Loudness as broadcast meters give it: K-weighted (a high shelf near 1.7 kHz and a high-pass near 38 Hz,
/// built for any sample rate), the channels' mean squares summed, in LUFS. Integrated loudness gates
/// 400 ms blocks (75 % overlap) at −70 LUFS and then 10 LU under their mean; momentary is a 400 ms window
/// and short-term a 3 s one.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>What silence reads as.</summary>
    public const double Silence = -200;

    public const double MomentarySeconds = 0.4;

    public const double ShortTermSeconds = 3;

    /// <summary>The K-weighted power of interleaved <paramref name="samples"/>: per frame, the channels' squares summed.</summary>
    public static double[] WeightedPower(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var frames = samples.Length / channels;
        var power = new double[frames];
        for (var c = 0; c < channels; c++)
        {
            var shelf = Biquad.HighShelf(sampleRate);
            var highPass = Biquad.HighPass(sampleRate);
            for (var f = 0; f < frames; f++)
            {
                var y = highPass.Next(shelf.Next(samples[(f * channels) + c]));
                power[f] += y * y;
            }
        }

        return power;
    }

    /// <summary>Loudness of each window of <paramref name="windowSeconds"/>, stepped by <paramref name="hopSeconds"/>; a signal shorter than a window gives one, padded with silence.</summary>
    public static double[] Windows(double[] power, int sampleRate, double windowSeconds, double hopSeconds)
    {
        var window = Math.Max(1, (int)Math.Round(windowSeconds * sampleRate));
        var hop = Math.Max(1, (int)Math.Round(hopSeconds * sampleRate));
        var count = power.Length <= window ? 1 : 1 + ((power.Length - window) / hop);
        var prefix = new double[power.Length + 1];
        for (var i = 0; i < power.Length; i++)
        {
            prefix[i + 1] = prefix[i] + power[i];
        }

        var result = new double[count];
        for (var w = 0; w < count; w++)
        {
            var start = w * hop;
            var end = Math.Min(power.Length, start + window);
            result[w] = ToLufs((prefix[end] - prefix[start]) / window);
        }

        return result;
    }

    /// <summary>The loudest window of <paramref name="windowSeconds"/> (10 ms steps).</summary>
    public static double MaxWindow(double[] power, int sampleRate, double windowSeconds) =>
        Windows(power, sampleRate, windowSeconds, 0.01).Max();

    /// <summary>Gated integrated loudness; <see cref="Silence"/> when nothing passes the gates.</summary>
    public static double Integrated(double[] power, int sampleRate)
    {
        var blocks = Windows(power, sampleRate, MomentarySeconds, MomentarySeconds / 4);
        var loud = blocks.Where(b => b > -70).ToArray();
        if (loud.Length == 0)
        {
            return Silence;
        }

        var relative = MeanLoudness(loud) - 10;
        var gated = loud.Where(b => b > relative).ToArray();
        return gated.Length == 0 ? Silence : MeanLoudness(gated);
    }

    public static double ToLufs(double meanSquare) => meanSquare <= 1e-20 ? Silence : -0.691 + (10 * Math.Log10(meanSquare));

    // Blocks are averaged as powers, not as loudness values.
    private static double MeanLoudness(double[] blocks) =>
        ToLufs(blocks.Average(b => Math.Pow(10, (b + 0.691) / 10)));

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        // The analogue prototypes of the weighting, brought to this rate by the bilinear transform.
        public static Biquad HighShelf(int sampleRate)
        {
            const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            var k = Math.Tan(Math.PI * f0 / sampleRate);
            var vh = Math.Pow(10, gainDb / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + (k / q) + (k * k);
            return new Biquad((vh + (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - vh) / a0, (vh - (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
        }

        public static Biquad HighPass(int sampleRate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            var k = Math.Tan(Math.PI * f0 / sampleRate);
            var a0 = 1 + (k / q) + (k * k);
            return new Biquad(1, -2, 1, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
        }

        public double Next(double x)
        {
            var y = (b0 * x) + (b1 * _x1) + (b2 * _x2) - (a1 * _y1) - (a2 * _y2);
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
