/*
 * Runs the whole program in process through Program.Main and judges each run by the JSON report it
 * writes. The Run helper gives a run its own data folder and report under a temporary directory,
 * requires exit code 0 and parses the report. The replay test records one run, plays the recording
 * back into a second data folder and compares the two reports. The refusal test calls Program.Main
 * itself, because it expects a failing exit code.
 */
namespace Hollowtide.Content.Tests;

/// <summary>The built-in monkey over the shipped game, and recorded runs played back to the same end.</summary>
public sealed class MonkeyAndReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases share no saves, recordings or
    /// reports; Dispose removes the directory afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hollowtide-monkey-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "")]
    [InlineData(3, "--dev")]
    [InlineData(5, "--dev --scene Sandbox")]
    public void A_monkey_plays_without_an_exception_or_an_error(int seed, string extra)
    {
        string[] arguments = ["--headless", "--monkey", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--max-seconds", "90"];
        // Removing empty entries turns "" into no arguments at all, not one empty argument; "--dev
        // --scene Sandbox" becomes three.
        var report = Run([.. arguments, .. extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)], "monkey");

        Assert.Equal(0, report.Exceptions);
        Assert.Empty(report.ErrorLines);
        // Each frame must be counted under exactly one scene, or the sum would miss the total.
        Assert.Equal(report.Frames, report.FramesPerScene!.Values.Sum());
        if (extra.Length == 0)
        {
            // From the title it gets through the menu to a screen beyond.
            Assert.Contains("Start", report.FramesPerScene.Keys);
            Assert.Contains("Menu", report.FramesPerScene.Keys);
            Assert.True(report.FramesPerScene.Count >= 3, "the monkey never left the menu");
        }
    }

    [Fact]
    public void A_monkey_plays_levels_on_to_their_end_panels_and_the_report_shares_its_frames_by_screen()
    {
        var report = Run(["--headless", "--monkey", "4", "--max-seconds", "300"], "levels");

        var screens = report.FramesPerScreen!;
        Assert.Equal(report.Frames, screens.Values.Sum());
        // A screen that was never reached counts as 0 here, so it fails with this message and not
        // with a missing key.
        Assert.True(screens.GetValueOrDefault("Playing/Level") > report.Frames / 10, "the monkey hardly played a level");
        Assert.True(screens.ContainsKey("Playing/Victory") || screens.ContainsKey("Playing/GameOver"), "no level ran on to its end panel");
        Assert.Contains("Playing/Pause", screens.Keys);
        // Shares are rounded to one decimal, as the next check shows, so their sum may miss 100
        // slightly; 0.5 is the tolerance.
        Assert.Equal(100, report.SharePerScreen!.Values.Sum(), 0.5);
        Assert.Equal(Math.Round(100.0 * report.FramesPerScene!["Menu"] / report.Frames, 1), report.SharePerScene!["Menu"]);
    }

    public static TheoryData<string[]> RecordedRuns => new()
    {
        new[] { "--headless", "--level", "2", "--autoplay", "--max-seconds", "40" },
        new[] { "--headless", "--monkey", "4", "--max-seconds", "45", "--dev" },
    };

    [Theory]
    [MemberData(nameof(RecordedRuns))]
    public void A_recorded_run_plays_back_frame_for_frame_to_the_same_end(string[] run)
    {
        var recording = Path.Combine(_dir, "run.rec");
        var recorded = Run([.. run, "--record", recording], "recorded");

        // A fresh data folder: the replay starts from the recorded progress, not from what lies there.
        var replayed = Run(["--headless", "--replay", recording], "replayed");

        // Two runs that both stopped at once would also match, so the recorded one must first have
        // lasted a while.
        Assert.True(recorded.Frames > 600);
        Assert.Equal(
            (recorded.Outcome, recorded.Level, recorded.Kills, recorded.Coins, recorded.PlayerHealth, recorded.Frames, recorded.GameSeconds, recorded.ActiveScene),
            (replayed.Outcome, replayed.Level, replayed.Kills, replayed.Coins, replayed.PlayerHealth, replayed.Frames, replayed.GameSeconds, replayed.ActiveScene));
        Assert.Equal((recorded.Errors, recorded.Warnings, recorded.Exceptions), (replayed.Errors, replayed.Warnings, replayed.Exceptions));
        if (recorded.FramesPerScene is not null)
        {
            Assert.Equal(recorded.FramesPerScene, replayed.FramesPerScene);
        }
    }

    [Fact]
    public void A_recording_to_a_full_disk_is_given_up_with_one_warning_and_the_game_plays_on()
    {
        // Every write to /dev/full fails as on a full disk.
        var report = Run(["--headless", "--monkey", "6", "--max-seconds", "20", "--record", "/dev/full"], "full");

        Assert.True(report.GameSeconds >= 20);
        Assert.Equal(0, report.Exceptions);
        Assert.Single(report.WarningLines, w => w.StartsWith("Recording: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_is_no_recording_is_refused_with_its_reason()
    {
        var bogus = Path.Combine(_dir, "bogus.rec");
        File.WriteAllText(bogus, "a shopping list");
        // Exit code 1 is the refusal, which the Run helper would treat as a failed test.
        Assert.Equal(1, Program.Main(["--replay", bogus, "--data-dir", Path.Combine(_dir, "data")]));
    }

    /// <summary>
    /// The name picks both the data folder and the report file, so two runs within one test need
    /// different names to keep their progress apart.
    /// </summary>
    private RunReport Run(string[] arguments, string name)
    {
        var data = Path.Combine(_dir, name + "-data");
        var reportPath = Path.Combine(_dir, name + ".json");
        Assert.Equal(0, Program.Main([.. arguments, "--data-dir", data, "--report", reportPath]));
        return RunReport.FromJson(File.ReadAllText(reportPath));
    }
}
