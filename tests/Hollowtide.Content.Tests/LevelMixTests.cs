using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Audio.Mixing;
using Hollowtide.Game.Levels;

namespace Hollowtide.Content.Tests;

/// <summary>Levels played by the bot and mixed as the sound device gets them.</summary>
public sealed class LevelMixTests(ITestOutputHelper output)
{
    private const double CallAt = 30;

    [Fact]
    public void The_helicopter_salvo_of_level_5_clips_no_sample()
    {
        // The busiest moment of the campaign: the helicopter comes in over the fight with its rockets and
        // rotor while the bot shoots, enemies die and the player is hurt. It is called in half a minute into
        // the level, where the fight is thick, rather than waiting on the bot to reach it.
        double? salvo = null;
        var run = LevelMixCapture.Run(5, maxSeconds: 60, stop: runtime =>
        {
            if (salvo is null && runtime.Time.Time >= CallAt && HellicopterFinishPoint.Instance is { } helicopter)
            {
                salvo = runtime.Time.Time;
                helicopter.Hide();
                helicopter.Show();
            }

            return runtime.Time.Time > salvo + 4;
        });
        output.WriteLine(run.Mix.Report());

        Assert.True(salvo is not null, $"no helicopter in {run.GameSeconds:0} s");
        Assert.Equal(3, run.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "rocket_impact"));
        Assert.Contains(run.Events, e => e.Kind == AudioEventKind.Play && e.Clip == "music_boss");
        var master = run.Mix.Measure()[^1];
        Assert.Equal(0, master.ClippedSamples);
        Assert.True(master.PeakDb <= 20 * Math.Log10(Mixer.MasterCeiling) + 0.01, $"master peak {master.PeakDb:0.00} dBFS");
        // The salvo is heard: the loudest moment stands well over the level's average (5 LU is about
        // half as loud again; the fight around it moves the margin by a few tenths from run to run).
        Assert.True(master.MaxMomentaryLufs > master.IntegratedLufs + 5, run.Mix.Report());
    }
}
