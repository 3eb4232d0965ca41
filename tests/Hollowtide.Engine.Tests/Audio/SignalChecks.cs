using Hollowtide.Engine.Audio;

namespace Hollowtide.Engine.Tests.Audio;

/// <summary>Measurements on rendered samples, shared by the synthesis tests.</summary>
internal static class SignalChecks
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    public static bool AllFinite(ReadOnlySpan<float> samples)
    {
        foreach (var s in samples)
        {
            if (!float.IsFinite(s))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Frequency from rising zero crossings over a span of a mono clip.</summary>
    public static double Frequency(AudioClip clip, double fromSeconds, double toSeconds)
    {
        var samples = clip.Samples;
        var from = (int)(fromSeconds * clip.SampleRate);
        var to = (int)(toSeconds * clip.SampleRate);
        int? first = null;
        var last = 0;
        var crossings = 0;
        for (var i = from + 1; i < to; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                first ??= i;
                last = i;
                crossings++;
            }
        }

        return crossings < 2 ? 0 : (crossings - 1) * (double)clip.SampleRate / (last - first!.Value);
    }

    /// <summary>Mean size of the step from one sample to the next, relative to the level: high for bright sounds.</summary>
    public static double Brightness(ReadOnlySpan<float> samples)
    {
        var steps = 0.0;
        for (var i = 1; i < samples.Length; i++)
        {
            steps += Math.Abs(samples[i] - samples[i - 1]);
        }

        return steps / (samples.Length - 1) / Rms(samples);
    }
}
