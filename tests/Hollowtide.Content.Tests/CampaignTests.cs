using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Game;
using Hollowtide.Game.Autoplay;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Menus;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped levels played headless at full speed, by the bot and by a player who gives no input.</summary>
public sealed class CampaignTests(ITestOutputHelper output)
{
    private const double LevelSeconds = 240;

    private sealed class Run
    {
        public Run(int level, bool bot, int seed = 7)
        {
            Runtime = new Runtime(seed);
            Runtime.Log.AddSink(Log);
            var content = GameContent.Load(Runtime, ContentPaths.Find()!);
            Assert.True(content.Errors.Count == 0, content.Errors.ToString());
            GameRun.Enter(Runtime);

            // As after the start scene and a level button on the map.
            Runtime.CreateObject("GameMode").AddComponent<GameMode>();
            GlobalValue.pickGun(GUNTYPE.typeA, "rifle");
            GlobalValue.pickGun(GUNTYPE.typeB, "pistol");
            GlobalValue.levelPlaying = level;
            Runtime.SimulatedInput();
            if (bot)
            {
                AutoplayBot.Install(Runtime);
            }

            Host = new HeadlessHost(Runtime);
            Assert.True(Runtime.Scenes.LoadSceneNow("Playing"));
        }

        public Runtime Runtime { get; }

        public CaptureLogSink Log { get; } = new();

        public HeadlessHost Host { get; }

        /// <summary>Plays until the level is won or lost, or the time runs out; the state it ended in.</summary>
        public GameState PlayOut()
        {
            var start = Runtime.Time.Time;
            Host.RunUntil(() => Victory() || GameManager.Instance?.State == GameState.GameOver || Runtime.Time.Time - start > LevelSeconds);
            return Victory() ? GameState.Success : GameManager.Instance!.State;
        }

        // The win is declared when the helicopter leaves, which marks the level passed.
        private static bool Victory() => GlobalValue.LevelPass >= GlobalValue.levelPlaying;

        public string Summary() =>
            $"state {GameManager.Instance?.State}, t {Runtime.Time.Time:0.0}, kills {LevelEnemyManager.Instance?.Kills}, player {GameManager.Instance?.Player?.currentHealth} at {GameManager.Instance?.Player?.Transform.Position}";
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheBotWinsTheLevel(int level)
    {
        var run = new Run(level, bot: true);
        Assert.NotNull(LevelWave.Instance);
        var end = run.PlayOut();
        output.WriteLine(run.Summary());
        Assert.True(end == GameState.Success, run.Summary());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void APlayerWhoGivesNoInputDoesNotWin(int level)
    {
        var run = new Run(level, bot: false);

        // Only the start button, so that the level's waves come; then hands off.
        run.Host.Step();
        MenuManager.Instance!.BeginGame();
        var end = run.PlayOut();
        output.WriteLine(run.Summary());
        Assert.NotEqual(GameState.Success, end);
    }

    [Fact]
    public void TheCommandLineOpensALevelAsTheMapWouldAndReportsTheBotsWin()
    {
        var dataDir = Directory.CreateTempSubdirectory("hollowtide-campaign-").FullName;
        try
        {
            var reportPath = Path.Combine(dataDir, "report.json");
            var exit = Program.Main(["--headless", "--level", "1", "--autoplay", "--max-seconds", "600", "--data-dir", dataDir, "--report", reportPath]);

            Assert.Equal(0, exit);
            var report = RunReport.FromJson(File.ReadAllText(reportPath));
            Assert.Equal(("Success", 1, "Playing"), (report.Outcome, report.Level, report.ActiveScene));

            // The run stops as the victory panel shows instead of idling to the time limit.
            Assert.InRange(report.GameSeconds, 10, 120);
            Assert.True(report.Kills > 0 && report.PlayerHealth > 0, $"kills {report.Kills}, health {report.PlayerHealth}");
            Assert.Empty(report.ErrorLines);
            Assert.Equal(2, Program.Main(["--headless", "--level", "0", "--data-dir", dataDir]));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
