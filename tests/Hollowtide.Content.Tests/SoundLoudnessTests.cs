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
        public Library()
        {
            var errors = new ContentErrors();
            var clips = SoundLibrary.Load(ContentPaths.Find()!, errors);
            Assert.True(errors.Count == 0, errors.ToString());
            var mixer = new Mixer();
            foreach (var clip in clips.Values)
            {
                Measures[clip.Name] = Measure.Of(clip, mixer[clip.Traits.Bus].Gain);
            }
        }

        public Dictionary<string, Measure> Measures { get; } = [];
    }

    /// <summary>A clip's loudness in the mix: its bus's level applied, a mono clip heard in both channels.</summary>
    public sealed record Measure(AudioBus Bus, double Loudest50Ms, double Loudest400Ms, double Integrated, double Percentile90Of50Ms)
    {
        public static Measure Of(AudioClip clip, float busGain)
        {
            var scaled = clip.Samples.ToArray().Select(s => s * busGain).ToArray();
            var power = LoudnessMeter.WeightedPower(scaled, clip.Channels, clip.SampleRate);
            if (clip.Channels == 1)
            {
                for (var i = 0; i < power.Length; i++)
                {
                    power[i] *= 2;
                }
            }

            var windows = LoudnessMeter.Windows(power, clip.SampleRate, 0.05, 0.01).Order().ToArray();
            return new Measure(
                clip.Traits.Bus,
                windows[^1],
                LoudnessMeter.MaxWindow(power, clip.SampleRate, LoudnessMeter.MomentarySeconds),
                LoudnessMeter.Integrated(power, clip.SampleRate),
                windows[(int)(windows.Length * 0.9)]);
        }
    }

    private IEnumerable<(string Name, Measure Measure)> Where(Func<string, Measure, bool> match) =>
        library.Measures.Where(m => match(m.Key, m.Value)).Select(m => (m.Key, m.Value)).OrderBy(m => m.Key);

    private IEnumerable<(string Name, Measure Measure)> Shots => Where((name, _) => ShotName().IsMatch(name));

    private IEnumerable<(string Name, Measure Measure)> Songs => Where((_, m) => m.Bus == AudioBus.Music);

    private static string Fails(IEnumerable<string> faults) => string.Join("\n", faults);

    [Fact]
    public void Each_song_sits_at_the_music_loudness()
    {
        var faults = Songs.Where(s => Math.Abs(s.Measure.Integrated - MusicLufs) > MusicTolerance)
            .Select(s => $"{s.Name}: {s.Measure.Integrated:0.0} LUFS, expected {MusicLufs} ± {MusicTolerance}");
        Assert.True(!faults.Any(), Fails(faults));
    }

    [Fact]
    public void Shots_stand_clear_of_the_music_and_over_the_enemy_voices_pickups_and_interface()
    {
        var loudMusic = Songs.Max(s => s.Measure.Percentile90Of50Ms);
        var quietestShot = Shots.Min(s => s.Measure.Loudest50Ms);
        var faults = new List<string>();
        faults.AddRange(Shots.Where(s => s.Measure.Loudest50Ms < loudMusic + ShotsOverMusic)
            .Select(s => $"{s.Name}: {s.Measure.Loudest50Ms:0.0} LUFS over 50 ms, under the music's loud moments ({loudMusic:0.0}) + {ShotsOverMusic} dB"));
        faults.AddRange(Where((_, m) => m.Bus == AudioBus.Voices).Where(v => v.Measure.Loudest50Ms > quietestShot)
            .Select(v => $"{v.Name}: an enemy voice at {v.Measure.Loudest50Ms:0.0} LUFS over 50 ms, above the quietest shot ({quietestShot:0.0})"));
        faults.AddRange(Where((name, m) => m.Bus == AudioBus.Interface || PickupName().IsMatch(name))
            .Where(p => p.Measure.Loudest50Ms > quietestShot - PickupsUnderShots)
            .Select(p => $"{p.Name}: {p.Measure.Loudest50Ms:0.0} LUFS over 50 ms, not {PickupsUnderShots} dB under the quietest shot ({quietestShot:0.0})"));
        Assert.True(faults.Count == 0, Fails(faults));
    }

    [Fact]
    public void Explosions_are_on_top_and_a_rocket_lands_louder_than_it_falls()
    {
        var loudestOther = Where((name, m) => !ExplosionName().IsMatch(name) && m.Bus != AudioBus.Music).Max(o => o.Measure.Loudest50Ms);
        var faults = Where((name, _) => ExplosionName().IsMatch(name)).Where(e => e.Measure.Loudest50Ms < loudestOther)
            .Select(e => $"{e.Name}: {e.Measure.Loudest50Ms:0.0} LUFS over 50 ms, under another sound ({loudestOther:0.0})").ToList();
        var whoosh = library.Measures["rocket_whoosh"].Loudest400Ms;
        var impact = library.Measures["rocket_impact"].Loudest400Ms;
        if (whoosh >= impact)
        {
            faults.Add($"rocket_whoosh ({whoosh:0.0} LUFS over 400 ms) is not under rocket_impact ({impact:0.0})");
        }

        Assert.True(faults.Count == 0, Fails(faults));
    }

    [GeneratedRegex(@"^gun_[a-z]+_fire$")]
    private static partial Regex ShotName();

    [GeneratedRegex(@"^(coin|coin_burst|pickup_[a-z]+)$")]
    private static partial Regex PickupName();

    [GeneratedRegex(@"^(explosion|explosion_big|rocket_impact|barrel_burst)$")]
    private static partial Regex ExplosionName();
}
