using Hollowtide.Engine.Audio.Mixing;

namespace Hollowtide.Engine.Tests.Audio.Mixing;

public sealed class LoudnessMeterTests
{
    private const int Rate = 44100;

    private static float[] Sine(double hz, double amplitude, double seconds, int channels = 1)
    {
        var frames = (int)(seconds * Rate);
        var samples = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                samples[(f * channels) + c] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * f / Rate));
            }
        }

        return samples;
    }

    [Theory]
    // A full-scale 997 Hz sine in one channel reads −3.01 LUFS; −20 dB lower reads 20 LU lower.
    [InlineData(997, 1.0, 1, -3.01, 0.05)]
    [InlineData(997, 0.1, 1, -23.01, 0.05)]
    // In both channels the powers add: +3 dB.
    [InlineData(997, 0.1, 2, -20.0, 0.05)]
    // The shelf lifts the top by 4 dB over the unweighted level (−23.7 here); the high-pass cuts the deep bass.
    [InlineData(8000, 0.1, 1, -19.7, 0.15)]
    [InlineData(20, 0.1, 1, -37.5, 1.5)]
    public void A_sine_reads_as_the_weighting_says(double hz, double amplitude, int channels, double lufs, double tolerance)
    {
        var power = LoudnessMeter.WeightedPower(Sine(hz, amplitude, 3, channels), channels, Rate);
        Assert.InRange(LoudnessMeter.Integrated(power, Rate), lufs - tolerance, lufs + tolerance);
    }

    [Fact]
    public void Integration_gates_out_silence_and_quiet_passages()
    {
        // 2 s at −23, 2 s of silence, 2 s 30 dB under: only the loud part counts.
        var loud = Sine(997, 0.1, 2);
        var quiet = Sine(997, 0.1 / 31.6, 2);
        var signal = loud.Concat(new float[2 * Rate]).Concat(quiet).ToArray();
        var power = LoudnessMeter.WeightedPower(signal, 1, Rate);

        // Without the gates the mean would be near −28; the blocks straddling the edge of the loud part still count.
        Assert.InRange(LoudnessMeter.Integrated(power, Rate), -23.8, -22.9);
        Assert.Equal(LoudnessMeter.Silence, LoudnessMeter.Integrated(new double[Rate], Rate));
        // A 50 ms burst in a second of silence: its own window finds it at full loudness.
        var burst = new float[Rate];
        Sine(997, 0.1, 0.05).CopyTo(burst, Rate / 2);
        var windows = LoudnessMeter.MaxWindow(LoudnessMeter.WeightedPower(burst, 1, Rate), Rate, 0.05);
        Assert.InRange(windows, -23.6, -22.8);
    }
}
