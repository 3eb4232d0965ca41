/*
 * Plays the shipped levels without a window and checks who wins, that a seed repeats its result,
 * and what a restart restores. The tests take one of two routes. Some build a Run, which sets up a
 * game directly in the Playing scene and is advanced through its Host; the others call
 * Program.Main with a temporary data folder and read the JSON report it leaves there. Game state
 * such as GlobalValue and GameManager.Instance is reached statically, so a test finishes with one
 * Run before it builds the next.
 */
using System.Globalization;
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
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped levels played headless at full speed, by the bot and by a player who gives no input.</summary>
public sealed class CampaignTests(ITestOutputHelper output)
{
    /// <summary>
    /// Game seconds a level may take, counted from the moment PlayOut is called.
    /// </summary>
    private const double LevelSeconds = 240;

    /// <summary>
    /// One game prepared to play a single level, with the log, input and host a test needs to drive
    /// and inspect it.
    /// </summary>
    internal sealed class Run
    {
        /// <summary>
        /// The order matters: content is loaded and the run entered first, then the guns and level
        /// number are chosen and the bot installed, and the Playing scene is opened last so that it
        /// starts with those choices in place.
        /// </summary>
        public Run(int level, bool bot, int seed = 7)
        {
            Runtime = new Runtime(seed);
            // Attached before the content loads, so that lines logged while loading are captured
            // too.
            Runtime.Log.AddSink(Log);
            var content = GameContent.Load(Runtime, ContentPaths.Find()!);
            Assert.True(content.Errors.Count == 0, content.Errors.ToString());
            GameRun.Enter(Runtime);

            // As after the start scene and a level button on the map.
            Runtime.CreateObject("GameMode").AddComponent<GameMode>();
            GlobalValue.pickGun(GUNTYPE.typeA, "rifle");
            GlobalValue.pickGun(GUNTYPE.typeB, "pistol");
            GlobalValue.levelPlaying = level;
            Input = Runtime.SimulatedInput();
            if (bot)
            {
                AutoplayBot.Install(Runtime);
            }

            Host = new HeadlessHost(Runtime);
            Assert.True(Runtime.Scenes.LoadSceneNow("Playing"));
        }

        public Runtime Runtime { get; }

        public CaptureLogSink Log { get; } = new();

        public SimulatedInput Input { get; }

        public HeadlessHost Host { get; }

        /// <summary>Plays until the level is won or lost, or the time runs out; the state it ended in.</summary>
        public GameState PlayOut()
        {
            var start = Runtime.Time.Time;
            // Three ways out: the level is passed, the game is over, or more than LevelSeconds
            // have gone by. The last keeps a stalled level from running on without end.
            Host.RunUntil(() => Victory() || GameManager.Instance?.State == GameState.GameOver || Runtime.Time.Time - start > LevelSeconds);
            // After a timeout this is whatever state the game is in at that moment, so callers
            // need to treat results other than Success and GameOver as possible.
            return Victory() ? GameState.Success : GameManager.Instance!.State;
        }

        // The win is declared when the helicopter leaves, which marks the level passed.
        private static bool Victory() => GlobalValue.LevelPass >= GlobalValue.levelPlaying;

        /// <summary>
        /// Serves as failure text and also as the value compared between repeated runs, so it
        /// should hold only what the seed determines. A missing manager or player leaves its fields
        /// blank.
        /// </summary>
        public string Summary() =>
            $"state {GameManager.Instance?.State}, t {Runtime.Time.Time:0.0}, kills {LevelEnemyManager.Instance?.Kills}, player {GameManager.Instance?.Player?.currentHealth} at {GameManager.Instance?.Player?.Transform.Position}";
    }

    /// <summary>
    /// Anything but Success fails, including a level still undecided when the time runs out.
    /// </summary>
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

    /// <summary>
    /// Plays level 5, then level 3, then level 5 again with the same default seed. The middle game
    /// is there only to leave state behind; its result is dropped. Equal text means the same end,
    /// time to a tenth of a second, kills, health and player position.
    /// </summary>
    [Fact]
    public void A_level_plays_out_the_same_for_its_seed_whatever_game_ran_before_it_in_the_process()
    {
        // Games share a process in tests and on a replay: nothing one leaves behind may steer the next.
        static string PlayOut(int level)
        {
            var run = new Run(level, bot: true);
            var end = run.PlayOut();
            return $"{end}: {run.Summary()}";
        }

        var first = PlayOut(5);
        PlayOut(3);
        Assert.Equal(first, PlayOut(5));
    }

    /// <summary>Every shipped level, by number.</summary>
    public static TheoryData<int> EveryLevel()
    {
        var levels = new TheoryData<int>();
        var folder = Path.Combine(ContentPaths.Find()!, "Levels");
        // Counts up from 1 and stops at the first missing file, so new levels join the test by
        // themselves but numbers must not skip: with files 1, 2 and 4, only 1 and 2 are returned.
        for (var level = 1; File.Exists(Path.Combine(folder, $"Level {level}.json")); level++)
        {
            levels.Add(level);
        }

        return levels;
    }

    /// <summary>
    /// Losing and running out of time both pass; only a win fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLevel))]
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

    /// <summary>
    /// Covers two things in one game: the rifle is partly emptied and must be full after a restart,
    /// then the pistol is fired through three magazines.
    /// </summary>
    [Fact]
    public void A_restarted_level_begins_with_every_carried_gun_full_and_the_pistol_never_runs_dry()
    {
        var run = new Run(1, bot: false);
        run.Host.Step();
        MenuManager.Instance!.BeginGame();
        run.Host.RunGameSeconds(1.5);
        var player = GameManager.Instance!.Player!;
        // This reference is kept across the restart and read again afterwards, so the refill has
        // to show on this same gun object.
        var rifle = player.gunTypeID!;
        Assert.Equal("rifle", rifle.gunID);
        // Ten attempts, 0.3 game seconds apart; the check that follows only needs the magazine to
        // be below full, not an exact count.
        for (var i = 0; i < 10; i++)
        {
            player.Shoot();
            run.Host.RunGameSeconds(0.3);
        }

        Assert.True(rifle.bullet < rifle.maxBullet, $"rifle at {rifle.bullet}");
        MenuManager.Instance!.RestarLevel();
        // Waits for a different player object that already holds a gun. Without the comparison to
        // the old player the condition could hold before the restart has replaced it.
        Assert.True(run.Host.RunUntil(() => GameManager.Instance is { } game && game.Player is { } p && p != player && p.gunTypeID is not null));
        Assert.Equal(rifle.maxBullet, rifle.bullet);

        // Three magazines of the pistol, fired as fast as it allows: it reloads and goes on firing.
        run.Host.Step();
        MenuManager.Instance!.BeginGame();
        run.Host.RunGameSeconds(1.5);
        player = GameManager.Instance!.Player!;
        GunManager.Instance!.NextGun();
        run.Host.RunGameSeconds(1);
        var pistol = player.gunTypeID!;
        Assert.Equal("pistol", pistol.gunID);
        // More shots than one magazine holds, so the target can be reached only by reloading. The
        // loop gives up after 400 tries of 5 frames, 2000 frames in all.
        var shots = pistol.maxBullet * 3;
        for (var i = 0; i < 400 && player.ShotsFired < shots; i++)
        {
            player.Shoot();
            run.Host.Step(5);
        }

        // The player was fetched anew after the restart, so its count must consist of the pistol's
        // shots alone; the gun ID shows that the pistol is still in hand.
        Assert.Equal((shots, "pistol"), (player.ShotsFired, player.gunTypeID!.gunID));
    }

    /// <summary>
    /// Runs the whole campaign once per seed, so the result does not hang on one lucky sequence.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void From_a_fresh_save_the_bot_plays_through_the_menus_and_wins_the_thirty_levels_in_order_buying_guns_and_upgrades_on_the_way(int seed)
    {
        var dataDir = Directory.CreateTempSubdirectory("hollowtide-road-").FullName;
        try
        {
            var reportPath = Path.Combine(dataDir, "report.json");
            var exit = Program.Main(["--headless", "--autoplay", "--campaign", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--max-seconds", "9000", "--data-dir", dataDir, "--report", reportPath]);

            Assert.Equal(0, exit);
            var report = RunReport.FromJson(File.ReadAllText(reportPath));
            output.WriteLine(string.Join("\n", report.Levels) + "\n" + string.Join(", ", report.Purchases));
            // "Quit" shows that the game ended by itself; a run cut off by the 9000 second limit
            // would report "Running".
            Assert.Equal(("Quit", 30, "Menu"), (report.Outcome, report.LevelsWon, report.ActiveScene));
            // Attempts is keyed by level number as text, so the keys are parsed before sorting; as
            // strings, "10" would come before "2".
            Assert.Equal(Enumerable.Range(1, 30), report.Attempts.Keys.Select(int.Parse).Order());

            // In order: every level played is the one after the highest passed, and a lost one comes again.
            var passed = 0;
            // For a run that wins level 1, loses level 2 and then wins it, the levels are 1, 2, 2
            // and passed goes 0, 1, 1, 2.
            foreach (var run in report.Levels)
            {
                Assert.Equal(passed + 1, run.Level);
                passed += run.Won ? 1 : 0;
            }

            // Two separate tallies must agree: in that example Attempts holds 1 for level 1 and 2
            // for level 2, matching three entries in Levels.
            Assert.Equal(report.Levels.Count, report.Attempts.Values.Sum());
            Assert.Contains(report.Guns, g => g.Gun == "rifle");
            Assert.Contains(report.Guns, g => g.Gun is not ("smg" or "rifle" or "shotgun" or "pistol"));
            Assert.Contains(report.Guns, g => g.Step > 0);
            Assert.Contains(report.Purchases, p => p.StartsWith("unlock ", StringComparison.Ordinal));
            Assert.Contains(report.Purchases, p => p.StartsWith("upgrade ", StringComparison.Ordinal));
            Assert.Empty(report.ErrorLines);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// The limit is 600 seconds while the level must end within 120, so a run that kept going after
    /// the win would be noticed.
    /// </summary>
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
            // Level 0 is refused by the option check with code 2, before a game is launched.
            Assert.Equal(2, Program.Main(["--headless", "--level", "0", "--data-dir", dataDir]));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void When_a_crowd_closes_in_the_bot_spends_stored_boosts_through_the_boost_panel()
    {
        var dataDir = Directory.CreateTempSubdirectory("hollowtide-boosts-").FullName;
        try
        {
            var reportPath = Path.Combine(dataDir, "report.json");
            Assert.Equal(0, Program.Main(["--headless", "--level", "5", "--autoplay", "--max-seconds", "300", "--data-dir", dataDir, "--report", reportPath]));

            // A fresh save holds three of each; the last level's crowds are hard enough to spend some.
            var report = RunReport.FromJson(File.ReadAllText(reportPath));
            // Three boosts of three kinds make 9, so any total below that, such as 3 + 3 + 2,
            // proves at least one was spent. The range check then rules out negative stocks and
            // gains.
            Assert.True(report.Boosts.Values.Sum() < 9, string.Join(", ", report.Boosts));
            Assert.All(report.Boosts.Values, left => Assert.InRange(left, 0, 3));
            Assert.Empty(report.ErrorLines);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
