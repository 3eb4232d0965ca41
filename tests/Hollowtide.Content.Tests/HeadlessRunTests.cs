/*
 * Starts the game in-process through Program.Main with command-line arguments and judges it by
 * exit code: 0 for a good run or valid content, 1 for a scene that does not exist. One test also
 * reads back the JSON report.
 */
namespace Hollowtide.Content.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test starts from data another has saved.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hollowtide-run-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void The_start_scene_hands_over_to_the_menu_and_the_report_says_so()
    {
        var reportPath = Path.Combine(_dataDir, "report.json");

        var exit = Program.Main(["--headless", "--max-seconds", "5", "--data-dir", _dataDir, "--report", reportPath]);

        Assert.Equal(0, exit);
        var report = RunReport.FromJson(File.ReadAllText(reportPath));
        Assert.Equal("Running", report.Outcome);
        Assert.Equal("Menu", report.ActiveScene);
        Assert.Equal(0, report.Errors);
        Assert.Empty(report.ErrorLines);
        // 300 frames at 60 a second make 5 seconds; the 0.02 of slack leaves room for one more
        // frame (about 0.017).
        Assert.InRange(report.GameSeconds, 5.0, 5.02);
        Assert.Equal(300, report.Frames);
    }

    [Fact]
    public void An_unknown_scene_fails_the_run()
    {
        Assert.Equal(1, Program.Main(["--headless", "--max-seconds", "1", "--data-dir", _dataDir, "--scene", "Nowhere"]));
    }

    [Fact]
    public void The_shipped_content_validates_without_errors()
    {
        Assert.Equal(0, Program.Main(["--validate"]));
    }
}
