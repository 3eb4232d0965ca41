using System.Runtime.CompilerServices;

namespace Hollowtide.Engine.Audio.Synthesis;

/// <summary>Turns sound-effect parameters into clips. The same parameters always give the same samples.</summary>
public static class Synthesizer
{
    /// <summary>Peaks are brought to this level at a volume of 1, so that nothing clips.</summary>
    public const float PeakLimit = 0.98f;

    /// <summary>The end of every effect fades over this long (or a quarter of it, if shorter) so it stops without a click.</summary>
    public const double EndFade = 0.005;

    /// <summary>How far apart in pitch the takes of a sound are: tonal layers of take k move by k × this share, alternately up and down.</summary>
    public const double TakeDetune = 0.025;

    /// <summary>Renders the sound and, when it has more than one take, its other takes (named "name#k").</summary>
    public static AudioClip Render(SoundEffect effect, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(effect);
        var clip = RenderTake(effect, 0, sampleRate);
        if (effect.traits.Variants > 1)
        {
            clip.AddTakes(Enumerable.Range(1, effect.traits.Variants - 1).Select(k => RenderTake(effect, k, sampleRate)));
        }

        return clip;
    }

    // Take k draws other noise (another seed) and moves the pitch a little, so takes differ as two real blows do.
    private static AudioClip RenderTake(SoundEffect effect, int take, int sampleRate)
    {
        var detune = 1 + (TakeDetune * ((take + 1) / 2) * (take % 2 == 1 ? 1 : -1));
        var frames = Envelope.Frames(effect.Length, sampleRate);
        var buffer = new float[frames];
        for (var k = 0; k < effect.Layers.Count; k++)
        {
            var layer = effect.Layers[k];
            var start = Envelope.Frames(layer.delay, sampleRate);
            if (start >= frames)
            {
                continue;
            }

            var envelope = Envelope.ForEffect(layer, sampleRate);
            var seed = ((uint)layer.seed ^ ((uint)k * 0x9E3779B9u)) + ((uint)take * 0x85EBCA6Bu);
            VoiceRenderer.Render(layer, layer.frequency * detune, envelope, (float)layer.volume, seed, buffer.AsSpan(start), sampleRate);
        }

        Normalize(buffer, (float)effect.volume);
        FadeOut(buffer, Math.Min(Envelope.Frames(EndFade, sampleRate), frames / 4));
        var name = take == 0 ? effect.Name : $"{effect.Name}#{take}";
        return AudioClip.Adopt(name, buffer, 1, sampleRate, effect.traits);
    }

    /// <summary>Scales the buffer so that its peak is <paramref name="volume"/> × <see cref="PeakLimit"/>; silence stays silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Normalize(Span<float> buffer, float volume)
    {
        var peak = 0f;
        foreach (var s in buffer)
        {
            var a = MathF.Abs(s);
            if (a > peak)
            {
                peak = a;
            }
        }

        if (!float.IsFinite(peak))
        {
            // A fault upstream; silence is better than a blast of noise.
            buffer.Clear();
            return;
        }

        if (peak < 1e-9f)
        {
            return;
        }

        var target = Math.Clamp(volume, 0f, 1f) * PeakLimit;
        var scale = target / peak;
        for (var i = 0; i < buffer.Length; i++)
        {
            // The clamp only catches the last bit of rounding at the peak itself.
            buffer[i] = Math.Clamp(buffer[i] * scale, -target, target);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FadeOut(Span<float> buffer, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)i / frames;
        }
    }
}
