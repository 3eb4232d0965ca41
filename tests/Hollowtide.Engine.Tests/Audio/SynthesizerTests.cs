/*
 * Renders small effects with Synthesizer and measures the samples that come out. Effect wraps the
 * layers under test, Synthesizer.Render turns them into a clip, and the helpers imported from
 * SignalChecks measure peak, loudness, frequency and brightness. Many tests set decay to 0 so that
 * the level holds steady over the stretch being measured. Expected times become sample frames at
 * 44100 per second.
 */
using Hollowtide.Engine.Audio.Synthesis;
using static Hollowtide.Engine.Tests.Audio.SignalChecks;

namespace Hollowtide.Engine.Tests.Audio;

public class SynthesizerTests
{
    /// <summary>
    /// Sets the effect's own volume to 1, so the rendered peak can reach PeakLimit unless a test
    /// lowers it.
    /// </summary>
    private static SoundEffect Effect(params SoundLayer[] layers)
    {
        var effect = new SoundEffect("test") { volume = 1 };
        effect.Layers.AddRange(layers);
        return effect;
    }

    /// <summary>
    /// The four times simply add up: 0.01 + 0.02 + 0.5 + 0.25 gives 0.78 s, or 34398 frames. The
    /// row of zeros must give an empty clip, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.1, 0.2, 0.0, 0.3)]
    [InlineData(0.05, 0.0, 0.0, 0.0, 0.05)]
    [InlineData(0.01, 0.02, 0.5, 0.25, 0.78)]
    [InlineData(0.0, 0.0, 0.0, 0.0, 0.0)]
    public void Clip_lasts_delay_plus_attack_sustain_and_decay(double attack, double sustain, double decay, double delay, double expected)
    {
        var clip = Synthesizer.Render(Effect(new SoundLayer { attack = attack, sustain = sustain, decay = decay, delay = delay }));

        Assert.Equal((int)Math.Round(expected * 44100), clip.SampleFrames);
        Assert.Equal(1, clip.Channels);
    }

    [Fact]
    public void Clip_lasts_until_its_latest_layer_ends()
    {
        // The first layer ends at 0.2 s and the second at 0.4 + 0.05 + 0.05 = 0.5 s, so the later
        // end decides and not the sum of both.
        var clip = Synthesizer.Render(Effect(
            new SoundLayer { sustain = 0.1, decay = 0.1 },
            new SoundLayer { delay = 0.4, sustain = 0.05, decay = 0.05 }));

        Assert.Equal(0.5f, clip.Length, 3);
    }

    /// <summary>
    /// Each read builds new layers, which matters because the test below changes the ones it is
    /// given. The rows push several settings to extremes at once, such as filter cutoffs at 22050
    /// Hz, half the sample rate.
    /// </summary>
    public static TheoryData<SoundLayer> HarshLayers => new()
    {
        new SoundLayer { waveform = Waveform.Square, duty = 0.02, dutySweep = 10, frequency = 15000, slide = 5000 },
        new SoundLayer { waveform = Waveform.Saw, frequency = 10, slide = -5000, minFrequency = 1, lowPass = 30, resonance = 0.95 },
        new SoundLayer { waveform = Waveform.Triangle, frequency = 20000, lowPass = 22050, lowPassSweep = 20, highPass = 22050, highPassSweep = -20 },
        new SoundLayer { waveform = Waveform.Sine, frequency = 440, vibratoDepth = 24, vibratoRate = 100, jump = 48, jumpTime = 0.05, repeat = 0.03 },
        new SoundLayer { waveform = Waveform.Noise, frequency = 10, drive = 1, bitCrush = 1, crushRate = 1 },
        new SoundLayer { waveform = Waveform.PinkNoise, frequency = 20000, punch = 1, drive = 1, resonance = 0.95, lowPass = 5000, lowPassSweep = -20 },
        new SoundLayer { waveform = Waveform.Square, frequency = 100, slideAccel = 50000, resonance = 0.95, lowPass = 20000, highPass = 10 },
    };

    [Theory]
    [MemberData(nameof(HarshLayers))]
    public void Extreme_settings_give_finite_samples_that_peak_at_the_limit_and_end_silent(SoundLayer layer)
    {
        // Gives all rows the same 0.4 s shape, with a decay for the last sample to fall to zero
        // in.
        layer.sustain = 0.2;
        layer.decay = 0.2;

        var samples = Synthesizer.Render(Effect(layer)).Samples;

        Assert.True(AllFinite(samples));
        // The lower bound catches settings that leave almost nothing to hear, which a check for
        // finite values would let through.
        Assert.InRange(Peak(samples), 0.5f, Synthesizer.PeakLimit);
        Assert.Equal(0f, samples[^1]);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.5)]
    [InlineData(0.1)]
    public void Volume_sets_the_peak_whatever_the_raw_level(double volume)
    {
        // The layer is a hundredth of full size, yet the peak must depend on the effect's volume
        // alone: 0.5 gives half of PeakLimit. This holds only if the mix is scaled to its peak
        // before that volume is applied.
        var quiet = Effect(new SoundLayer { waveform = Waveform.Sine, volume = 0.01 });
        quiet.volume = volume;

        Assert.Equal((float)volume * Synthesizer.PeakLimit, Peak(Synthesizer.Render(quiet).Samples), 1e-4f);
    }

    [Theory]
    [InlineData(Waveform.Noise)]
    [InlineData(Waveform.PinkNoise)]
    public void Noise_repeats_for_a_seed_and_differs_for_another(Waveform waveform)
    {
        // Nothing but the seed differs between the effects, so any change in the samples comes
        // from it.
        SoundEffect Make(int seed) => Effect(new SoundLayer { waveform = waveform, frequency = 1000, seed = seed, lowPass = 3000 });

        var first = Synthesizer.Render(Make(7)).Samples.ToArray();
        var again = Synthesizer.Render(Make(7)).Samples.ToArray();
        var other = Synthesizer.Render(Make(8)).Samples.ToArray();

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // Another seed may change the samples but not the loudness by more than a tenth.
        Assert.Equal(Rms(first), Rms(other), Rms(first) * 0.1);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440)]
    [InlineData(Waveform.Square, 220)]
    [InlineData(Waveform.Saw, 523.25)]
    [InlineData(Waveform.Triangle, 98)]
    public void Oscillators_sound_at_their_frequency(Waveform waveform, double frequency)
    {
        var clip = Synthesizer.Render(Effect(new SoundLayer { waveform = waveform, frequency = frequency, sustain = 0.5, decay = 0 }));

        // Measures away from both ends of the 0.5 s clip and allows 1 percent, so 440 Hz may read
        // from 435.6 to 444.4.
        Assert.Equal(frequency, Frequency(clip, 0.05, 0.45), frequency * 0.01);
    }

    [Fact]
    public void Pitch_jumps_by_its_semitones_at_its_time_and_slides_down()
    {
        // Twelve semitones are an octave, so the jump goes from 440 to 880 Hz. The two windows
        // stop 0.01 s short of the jump on either side, to keep the pitches from mixing.
        var jump = Synthesizer.Render(Effect(new SoundLayer { waveform = Waveform.Sine, frequency = 440, jump = 12, jumpTime = 0.2, sustain = 0.4, decay = 0 }));
        var slide = Synthesizer.Render(Effect(new SoundLayer { waveform = Waveform.Sine, frequency = 880, slide = -12, sustain = 1, decay = 0 }));

        Assert.Equal(440, Frequency(jump, 0.02, 0.19), 5.0);
        Assert.Equal(880, Frequency(jump, 0.21, 0.39), 9.0);
        // The slide is in semitones per second: after 0.5 s at -12 the pitch is 6 semitones lower,
        // 880 × 2^-0.5 or about 622 Hz. The window is centred on that moment.
        Assert.Equal(880 * Math.Pow(2, -0.5), Frequency(slide, 0.45, 0.55), 9.0);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.0)]
    public void Punch_after_an_attack_is_reached_by_the_rise_not_by_a_step(double punch)
    {
        // A slow square is a flat level between its edges, so the clip's size is the envelope itself.
        var samples = Synthesizer.Render(Effect(new SoundLayer
        {
            waveform = Waveform.Square, frequency = 20, attack = 0.01, punch = punch, sustain = 0.01, decay = 0,
        })).Samples;
        // The attack ends at frame 441. The whole clip lasts 20 ms, less than half of the square's
        // 50 ms cycle.
        var end = (int)Math.Round(0.01 * 44100);

        // Frames 440 and 442 lie on either side of the top. If punch were added only once the
        // attack was over, the second would be much larger than the first.
        Assert.Equal(Math.Abs(samples[end - 1]), Math.Abs(samples[end + 1]), Peak(samples) * 0.01f);
        Assert.Equal(Peak(samples), Math.Abs(samples[end]), Peak(samples) * 0.01f);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    public void Smooth_waves_start_from_zero_without_an_attack(Waveform waveform)
    {
        var samples = Synthesizer.Render(Effect(new SoundLayer { waveform = waveform, frequency = 100, sustain = 0.05, decay = 0 })).Samples;

        // Near zero a full-size 100 Hz sine moves about 0.014 per sample. The limits leave room
        // for one or two such steps, but not for a wave that starts at its crest.
        Assert.InRange(Math.Abs(samples[0]), 0f, 0.02f);
        Assert.InRange(Math.Abs(samples[1]), 0f, 0.04f);
    }

    [Fact]
    public void Narrow_pulse_carries_no_offset()
    {
        // A plain pulse that is high for a tenth of the time averages 0.1 - 0.9 = -0.8, so the
        // offset has to be taken out. At 200 Hz for 0.5 s the clip holds 100 whole cycles, and no
        // cut-off cycle tilts the mean.
        var samples = Synthesizer.Render(Effect(new SoundLayer { waveform = Waveform.Square, duty = 0.1, frequency = 200, sustain = 0.5, decay = 0 })).Samples;

        var mean = 0.0;
        foreach (var s in samples)
        {
            mean += s;
        }

        Assert.InRange(mean / samples.Length, -0.01, 0.01);
    }

    [Fact]
    public void Low_pass_darkens_and_high_pass_brightens_noise()
    {
        // The noise keeps its default seed in each call, so only the two cutoffs change the
        // result. The call with both at 0 is the baseline.
        double BrightnessWith(double lowPass, double highPass) =>
            Brightness(Synthesizer.Render(Effect(new SoundLayer { waveform = Waveform.Noise, frequency = 2000, lowPass = lowPass, highPass = highPass, sustain = 0.3, decay = 0 })).Samples);

        var plain = BrightnessWith(0, 0);

        Assert.True(BrightnessWith(500, 0) < plain / 4);
        Assert.True(BrightnessWith(0, 8000) > plain);
    }
}
