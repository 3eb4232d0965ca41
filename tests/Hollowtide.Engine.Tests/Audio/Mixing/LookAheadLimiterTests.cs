using Hollowtide.Engine.Audio.Mixing;

namespace Hollowtide.Engine.Tests.Audio.Mixing;

public sealed class LookAheadLimiterTests
{
    private static float[] Stereo(int frames, Func<int, float> sample)
    {
        var buffer = new float[frames * 2];
        for (var f = 0; f < frames; f++)
        {
            buffer[f * 2] = sample(f);
            buffer[(f * 2) + 1] = -sample(f) * 0.5f;
        }

        return buffer;
    }

    [Theory]
    [InlineData(2f)]   // a sudden step to twice the ceiling
    [InlineData(8f)]   // a hard impulse train far over it
    public void Nothing_passes_the_ceiling_and_quiet_signals_pass_untouched_and_late(float overload)
    {
        var limiter = new LookAheadLimiter(0.8f);
        var lag = limiter.LookAheadFrames;
        var random = new Random(3);
        // Quiet first, then a burst over the ceiling with single-frame spikes, then quiet again.
        var input = Stereo(40000, f => f is > 5000 and < 9000
            ? overload * (f % 97 == 0 ? 1f : 0.6f) * (float)((random.NextDouble() * 2) - 1)
            : 0.3f * MathF.Sin(f * 0.05f));
        var output = (float[])input.Clone();
        limiter.Process(output.AsSpan(0, 7000));
        limiter.Process(output.AsSpan(7000));

        Assert.All(output, s => Assert.InRange(s, -0.8f, 0.8f));
        Assert.True(limiter.DeepestGain < 0.8f / overload * 1.7f);
        // Before the burst comes into view the signal is only delayed.
        for (var i = 0; i < (5000 - lag) * 2; i++)
        {
            Assert.Equal(input[i], output[i + (lag * 2)], 6);
        }

        // Well after it, released, the gain is back to 1.
        Assert.InRange(output[(38000 + lag) * 2] / input[38000 * 2], 0.995f, 1f);
    }

    [Fact]
    public void The_gain_falls_as_a_ramp_before_a_peak_instead_of_a_step()
    {
        var limiter = new LookAheadLimiter(0.5f);
        var input = Stereo(2000, f => f == 1000 ? 1f : 0.4f);
        var output = (float[])input.Clone();
        limiter.Process(output);
        var lag = limiter.LookAheadFrames;

        Assert.Equal(0.5f, output[(1000 + lag) * 2], 4);
        // The frames before the peak are turned down step by step, none by more than the peak needs.
        var biggestStep = 0f;
        for (var f = 1000; f < 1000 + lag - 1; f++)
        {
            biggestStep = Math.Max(biggestStep, Math.Abs(output[f * 2] - output[(f + 1) * 2]));
            Assert.InRange(output[f * 2], 0.2f, 0.4f);
        }

        Assert.True(biggestStep < 0.2f / lag * 2, $"the gain stepped by {biggestStep}");
    }
}
