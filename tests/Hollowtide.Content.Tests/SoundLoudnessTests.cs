/*
 * Measures the shipped sound clips and holds them to rules on how loud each group is against the
 * others. The Library fixture loads the clips and measures each one once, and the test class
 * shares those figures between its tests. Bus and name patterns sort the clips into songs, shots,
 * pickups and explosions; most rules gather their faults first, so that one failure names the
 * offending clips with their figures. The light gun and bullet hit tests go back to the raw
 * samples and run their own filters over them.
 */
using System.Text.RegularExpressions;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Audio.Mixing;
using Hollowtide.Engine.Content;

namespace Hollowtide.Content.Tests;

/// <summary>Every clip rendered and measured as the mixer plays it: the balance written in docs/sounds.md.</summary>
public sealed partial class SoundLoudnessTests(SoundLoudnessTests.Library library) : IClassFixture<SoundLoudnessTests.Library>
{
    /// <summary>Where each song's integrated loudness sits in the mix, and how far it may stray.</summary>
    public const double MusicLufs = -25, MusicTolerance = 1;

    /// <summary>How far a shot's loudest 50 ms stands over the music's loud moments (its 90th percentile of 50 ms windows).</summary>
    public const double ShotsOverMusic = 6;

    /// <summary>How far pickups and the interface stay under the quietest shot, over 50 ms.</summary>
    public const double PickupsUnderShots = 3;

    /// <summary>Every clip once, with the loudness figures the rules compare.</summary>
    public sealed class Library
    {
        /// <summary>
        /// Runs before the tests that use the fixture. A content error fails here, so no rule is
        /// judged on a partly loaded library.
        /// </summary>
        public Library()
        {
            var errors = new ContentErrors();
            var clips = SoundLibrary.Load(ContentPaths.Find()!, errors);
            Assert.True(errors.Count == 0, errors.ToString());
            var mixer = new Mixer();
            foreach (var clip in clips.Values)
            {
                // The gain comes from a new mixer, so the figures reflect its starting levels and
                // not a player's volume settings.
                Measures[clip.Name] = Measure.Of(clip, mixer[clip.Traits.Bus].Gain);
            }

            Clips = clips;
        }

        public Dictionary<string, Measure> Measures { get; } = [];

        public IReadOnlyDictionary<string, AudioClip> Clips { get; }
    }

    /// <summary>A clip's loudness in the mix: its bus's level applied, a mono clip heard in both channels.</summary>
    public sealed record Measure(AudioBus Bus, double Loudest50Ms, double Loudest400Ms, double Integrated, double Percentile90Of50Ms)
    {
        /// <summary>
        /// Scales the samples by the bus gain first, then takes every figure from the same weighted
        /// power, so that the figures can be compared with each other.
        /// </summary>
        public static Measure Of(AudioClip clip, float busGain)
        {
            var scaled = clip.Samples.ToArray().Select(s => s * busGain).ToArray();
            var power = LoudnessMeter.WeightedPower(scaled, clip.Channels, clip.SampleRate);
            if (clip.Channels == 1)
            {
                // A mono clip sounds from both channels, so its power counts twice, which adds
                // about 3 dB. Without this, mono clips would measure too quiet beside stereo ones.
                for (var i = 0; i < power.Length; i++)
                {
                    power[i] *= 2;
                }
            }

            // Windows of 50 ms, one starting every 10 ms, sorted from quiet to loud. The last is
            // then the loudest, and the one nine tenths of the way up is the 90th percentile: with
            // 200 windows, index 180. At least one window is needed, or the indexing below throws.
            var windows = LoudnessMeter.Windows(power, clip.SampleRate, 0.05, 0.01).Order().ToArray();
            return new Measure(
                clip.Traits.Bus,
                windows[^1],
                LoudnessMeter.MaxWindow(power, clip.SampleRate, LoudnessMeter.MomentarySeconds),
                LoudnessMeter.Integrated(power, clip.SampleRate),
                windows[(int)(windows.Length * 0.9)]);
        }
    }

    /// <summary>
    /// Sorted by name, so that the faults in a failure message come in a stable order.
    /// </summary>
    private IEnumerable<(string Name, Measure Measure)> Where(Func<string, Measure, bool> match) =>
        library.Measures.Where(m => match(m.Key, m.Value)).Select(m => (m.Key, m.Value)).OrderBy(m => m.Key);

    private IEnumerable<(string Name, Measure Measure)> Shots => Where((name, _) => ShotName().IsMatch(name));

    private IEnumerable<(string Name, Measure Measure)> Songs => Where((_, m) => m.Bus == AudioBus.Music);

    private static string Fails(IEnumerable<string> faults) => string.Join("\n", faults);

    [Fact]
    public void Each_song_sits_at_the_music_loudness()
    {
        // With -25 and a tolerance of 1, a song passes from -26 to -24 LUFS, both ends included.
        var faults = Songs.Where(s => Math.Abs(s.Measure.Integrated - MusicLufs) > MusicTolerance)
            .Select(s => $"{s.Name}: {s.Measure.Integrated:0.0} LUFS, expected {MusicLufs} ± {MusicTolerance}");
        Assert.True(!faults.Any(), Fails(faults));
    }

    [Fact]
    public void Shots_stand_clear_of_the_music_and_over_the_enemy_voices_pickups_and_interface()
    {
        // The loudest song sets the bar for all shots, and the quietest shot sets it for voices,
        // pickups and interface. Max and Min throw on an empty set, so a group that matches no
        // clip fails the test here.
        var loudMusic = Songs.Max(s => s.Measure.Percentile90Of50Ms);
        var quietestShot = Shots.Min(s => s.Measure.Loudest50Ms);
        var faults = new List<string>();
        // If the music's loud moments reach -22, each shot must reach at least -16.
        faults.AddRange(Shots.Where(s => s.Measure.Loudest50Ms < loudMusic + ShotsOverMusic)
            .Select(s => $"{s.Name}: {s.Measure.Loudest50Ms:0.0} LUFS over 50 ms, under the music's loud moments ({loudMusic:0.0}) + {ShotsOverMusic} dB"));
        // Voices may equal the quietest shot but not pass it; unlike pickups, they need no margin.
        faults.AddRange(Where((_, m) => m.Bus == AudioBus.Voices).Where(v => v.Measure.Loudest50Ms > quietestShot)
            .Select(v => $"{v.Name}: an enemy voice at {v.Measure.Loudest50Ms:0.0} LUFS over 50 ms, above the quietest shot ({quietestShot:0.0})"));
        // With the quietest shot at -15, these clips may reach -18 at most. A pickup is known by
        // its name, whichever bus it plays on.
        faults.AddRange(Where((name, m) => m.Bus == AudioBus.Interface || PickupName().IsMatch(name))
            .Where(p => p.Measure.Loudest50Ms > quietestShot - PickupsUnderShots)
            .Select(p => $"{p.Name}: {p.Measure.Loudest50Ms:0.0} LUFS over 50 ms, not {PickupsUnderShots} dB under the quietest shot ({quietestShot:0.0})"));
        Assert.True(faults.Count == 0, Fails(faults));
    }

    [Fact]
    public void Explosions_are_on_top_and_a_rocket_lands_louder_than_it_falls()
    {
        // Music is left out of the comparison, so this is the loudest of all the other effects,
        // shots and voices included. Each explosion has to match it or beat it.
        var loudestOther = Where((name, m) => !ExplosionName().IsMatch(name) && m.Bus != AudioBus.Music).Max(o => o.Measure.Loudest50Ms);
        var faults = Where((name, _) => ExplosionName().IsMatch(name)).Where(e => e.Measure.Loudest50Ms < loudestOther)
            .Select(e => $"{e.Name}: {e.Measure.Loudest50Ms:0.0} LUFS over 50 ms, under another sound ({loudestOther:0.0})").ToList();
        // Compared over 400 ms instead of 50 ms, so a sustained sound is judged by more than its
        // sharpest instant. Equal loudness counts as a fault too.
        var whoosh = library.Measures["rocket_whoosh"].Loudest400Ms;
        var impact = library.Measures["rocket_impact"].Loudest400Ms;
        if (whoosh >= impact)
        {
            faults.Add($"rocket_whoosh ({whoosh:0.0} LUFS over 400 ms) is not under rocket_impact ({impact:0.0})");
        }

        Assert.True(faults.Count == 0, Fails(faults));
    }

    /// <summary>How far apart two light guns' shots must be, in level-matched third-octave colour or in length.</summary>
    public const double LightGunColourApart = 5, LightGunDecayApart = 0.025;

    [Fact]
    public void The_light_guns_each_sound_their_own()
    {
        string[] light = ["gun_pistol_fire", "gun_dual_fire", "gun_smg_fire", "gun_carbine_fire"];
        // Colour and decay are worked out once for each gun, then reused for all its pairs.
        var shape = light.ToDictionary(n => n, n => (Colour: ShotShape.Colour(library.Clips[n]), Decay: ShotShape.Decay(library.Clips[n])));
        var faults = new List<string>();
        for (var i = 0; i < light.Length; i++)
        {
            // Starting at i + 1 takes each pair once and never compares a gun with itself: four
            // guns give six pairs.
            for (var j = i + 1; j < light.Length; j++)
            {
                var (a, b) = (shape[light[i]], shape[light[j]]);
                // The mean absolute difference between the two guns' matching bands, in dB.
                var colour = a.Colour.Zip(b.Colour, (x, y) => Math.Abs(x - y)).Average();
                var decay = Math.Abs(a.Decay - b.Decay);
                // A fault needs both to be close. Guns 3 dB and 10 ms apart fail; at 3 dB and 30
                // ms the length alone tells them apart.
                if (colour < LightGunColourApart && decay < LightGunDecayApart)
                {
                    faults.Add($"{light[i]} and {light[j]}: colour {colour:0.0} dB apart, decay {decay * 1000:0} ms apart");
                }
            }
        }

        Assert.True(faults.Count == 0, Fails(faults));
    }

    [Fact]
    public void A_bullet_hit_carries_more_than_low_end_so_small_speakers_play_it()
    {
        // A second-order low-pass at 200 Hz splits off the part small speakers lose.
        var clip = library.Clips["enemy_hit"];
        // The cutoff as an angle per sample. Dividing the sine by the square root of 2 gives the
        // filter a Q of about 0.707, so it has no bump at the cutoff.
        var w0 = 2 * Math.PI * 200 / clip.SampleRate;
        var alpha = Math.Sin(w0) / Math.Sqrt(2);
        var a0 = 1 + alpha;
        // All coefficients are already divided by a0. The third feed-forward coefficient equals
        // the first, which is why b0 multiplies x2 as well in the loop.
        double b0 = (1 - Math.Cos(w0)) / 2 / a0, b1 = (1 - Math.Cos(w0)) / a0, a1 = -2 * Math.Cos(w0) / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, low = 0, all = 0;
        foreach (var x in clip.Samples)
        {
            var y = (b0 * x) + (b1 * x1) + (b0 * x2) - (a1 * y1) - (a2 * y2);
            (x2, x1, y2, y1) = (x1, x, y1, y);
            // Sums the energy of the filtered and the unfiltered signal over the same samples, so
            // their ratio does not depend on the clip's volume.
            low += y * y;
            all += (double)x * x;
        }

        // At most 60% of the hit's energy may lie in the low part.
        Assert.InRange(low / all, 0, 0.6);
    }

    /// <summary>The first 150 ms of a shot in third-octave bands, and how long it takes to fall 20 dB.</summary>
    private static class ShotShape
    {
        private const double Window = 0.15;

        /// <summary>Band levels in dB from 200 Hz to 16 kHz, less their mean, so that colour compares and level does not.</summary>
        public static double[] Colour(AudioClip clip)
        {
            var rate = clip.SampleRate;
            // A clip shorter than 150 ms is used whole.
            var frames = Math.Min(clip.SampleFrames, (int)(Window * rate));
            var bands = new List<double>();
            // Steps of a third of an octave give 19 bands. The last is centred near 12.8 kHz, as
            // the next, at about 16.1 kHz, is past the limit.
            for (var centre = 200.0; centre <= 16000; centre *= Math.Pow(2, 1.0 / 3))
            {
                // A band-pass of a third of an octave (Q 4.3), peak gain 1.
                var w0 = 2 * Math.PI * centre / rate;
                var alpha = Math.Sin(w0) / (2 * 4.32);
                var a0 = 1 + alpha;
                double b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * Math.Cos(w0) / a0, a2 = (1 - alpha) / a0;
                // The filter memory starts empty for each band. The tiny starting energy keeps the
                // logarithm finite: a silent band gives -120 dB.
                double x1 = 0, x2 = 0, y1 = 0, y2 = 0, energy = 1e-12;
                for (var f = 0; f < frames; f++)
                {
                    // Steps by whole frames and reads the first channel only, so stereo clips work
                    // as well.
                    double x = clip.Samples[f * clip.Channels];
                    var y = (b0 * x) + (b2 * x2) - (a1 * y1) - (a2 * y2);
                    (x2, x1, y2, y1) = (x1, x, y1, y);
                    energy += y * y;
                }

                bands.Add(10 * Math.Log10(energy));
            }

            // Taking the mean away removes overall level: the same shot played twice as loud gives
            // the same colour.
            var mean = bands.Average();
            return [.. bands.Select(b => b - mean)];
        }

        /// <summary>Seconds from the loudest 5 ms to the last 5 ms within 20 dB of it.</summary>
        public static double Decay(AudioClip clip)
        {
            // A 200th of a second in frames, such as 240 at 48 kHz. A remainder shorter than one
            // step at the end of the clip is left out.
            var step = clip.SampleRate / 200;
            var levels = new List<double>();
            for (var start = 0; start + step <= clip.SampleFrames; start += step)
            {
                var sum = 0.0;
                for (var f = start; f < start + step; f++)
                {
                    sum += clip.Samples[f * clip.Channels] * clip.Samples[f * clip.Channels];
                }

                levels.Add(sum);
            }

            var peak = levels.IndexOf(levels.Max());
            // The levels are energies, so 20 dB down is a hundredth of the peak. The peak itself
            // qualifies, so the result is never negative; a peak at step 2 and a last step of 12
            // give 0.05 seconds.
            var last = levels.FindLastIndex(l => l >= levels[peak] / 100);
            return (last - peak) * 0.005;
        }
    }

    [GeneratedRegex(@"^gun_[a-z]+_fire$")]
    private static partial Regex ShotName();

    [GeneratedRegex(@"^(coin|coin_burst|pickup_[a-z]+)$")]
    private static partial Regex PickupName();

    [GeneratedRegex(@"^(explosion|explosion_big|rocket_impact|barrel_burst)$")]
    private static partial Regex ExplosionName();
}
