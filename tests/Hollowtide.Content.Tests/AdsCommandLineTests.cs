/*
 * Runs the game in process through Program.Main to check that --ads reaches the ad network, using
 * the written report as evidence, and that an unknown name is refused.
 */
namespace Hollowtide.Content.Tests;

public sealed class AdsCommandLineTests
{
    [Fact]
    public void The_ads_option_chooses_how_the_stand_in_network_answers_over_the_start_scenes_setting()
    {
        var dataDir = Directory.CreateTempSubdirectory("hollowtide-ads-").FullName;
        try
        {
            var reportPath = Path.Combine(dataDir, "report.json");
            Assert.Equal(0, Program.Main(["--headless", "--ads", "fail-load", "--max-seconds", "4", "--data-dir", dataDir, "--report", reportPath]));

            var report = RunReport.FromJson(File.ReadAllText(reportPath));
            Assert.Contains(report.ErrorLines, l => l.Contains("Rewarded ad failed to load an ad with error : Network error.", StringComparison.Ordinal));
            // "sometimes" is no known behaviour, so the option check returns 2 before a game
            // starts.
            Assert.Equal(2, Program.Main(["--headless", "--ads", "sometimes", "--data-dir", dataDir]));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
