using SkiaSharp;

namespace Hollowtide.Desktop.Tests;

/// <summary>
/// The game itself, started through its executable on the shipped content, draws its screens in a
/// window: the title screen, the menu, and level 1. Each is taken once as a screenshot and checked.
/// </summary>
public sealed class GameScreenTests(GameScreenTests.Screens screens, ITestOutputHelper output) : IClassFixture<GameScreenTests.Screens>
{
    // The game's palette, loosely: the buttons' and loading bar's orange, the title's cream, the night
    // sky's blue against the earth's warm brown (dimmed behind a level's mission panel).
    private static bool Orange(SKColor c) => c.Red > 200 && c.Green is > 120 and < 210 && c.Blue < 110;

    private static bool Cream(SKColor c) => c.Red > 220 && c.Green > 210 && c.Blue > 180;

    private static bool Earth(SKColor c) => c.Red > c.Green && c.Red > c.Blue && c.Red < 140;

    [Theory]
    [InlineData("title", 300, 97)]
    [InlineData("menu", 2000, 50)]
    [InlineData("level", 2000, 50)]
    public void Each_screen_is_the_window_size_and_a_real_picture(string screen, int fewestColours, int mostPercentOfOneColour)
    {
        var shot = screens.Take(screen);

        Assert.True(shot.ExitCode == 0, $"the game exited with {shot.ExitCode}:\n{shot.Output}");
        Assert.DoesNotContain("[error]", shot.Output, StringComparison.Ordinal);
        // Without a sound card the game says so once and runs on.
        Assert.True(shot.Output.Split("Sound:").Length <= 2, shot.Output);
        Assert.Equal((1280, 720), (shot.Picture.Width, shot.Picture.Height));
        var (distinct, commonest) = shot.Picture.Colours();
        output.WriteLine($"{screen}: {distinct} colours, the commonest covers {commonest:P0}");
        Assert.True(distinct >= fewestColours, $"only {distinct} distinct colours: the {screen} looks blank");
        Assert.True(commonest * 100 < mostPercentOfOneColour, $"one colour covers {commonest:P0} of the {screen}");
    }

    [Fact]
    public void The_title_screen_shows_the_name_above_the_loading_bar()
    {
        var title = screens.Take("title").Picture;

        var name = title.Share(230, 320, Cream);
        var bar = title.Share(370, 425, Orange);
        output.WriteLine($"cream in the name's rows {name:P1}, orange in the bar's rows {bar:P1}");
        Assert.True(name > 0.05, $"the name's rows are {name:P1} cream");
        Assert.True(bar > 0.05, $"the loading bar's rows are {bar:P1} orange");
        Assert.True(title.Share(0, 200, Cream) < 0.01, "cream above the name");
    }

    [Fact]
    public void The_menu_follows_the_start_screen_with_its_title_and_one_wide_start_button()
    {
        var menu = screens.Take("menu").Picture;

        var changed = menu.DifferenceFrom(screens.Take("title").Picture);
        var buttons = menu.ColumnRuns(540, 600, minWidth: 300, Orange);
        output.WriteLine($"{changed:P0} of the pixels differ from the start screen; {buttons} wide orange runs in the start button's rows");
        Assert.True(changed > 0.5, $"the menu differs from the start screen in only {changed:P0} of its pixels");
        Assert.Equal(1, buttons);
    }

    [Fact]
    public void A_level_shows_the_ground_band_under_the_night_sky()
    {
        var level = screens.Take("level").Picture;

        var ground = level.Share(680, 720, Earth);
        var sky = level.Share(0, 60, Earth);
        output.WriteLine($"earth in the bottom rows {ground:P0}, in the top rows {sky:P0}");
        Assert.True(ground > 0.6, $"the bottom rows are only {ground:P0} earth");
        Assert.True(sky < 0.05, $"the top rows are {sky:P0} earth");
    }

    /// <summary>One screenshot of the game, with what it printed.</summary>
    public sealed record Shot(int ExitCode, string Output, Picture Picture);

    /// <summary>The three screens, each taken once (all at the same time) for every test of the class.</summary>
    public sealed class Screens : IAsyncLifetime
    {
        private static readonly Dictionary<string, string[]> s_arguments = new()
        {
            ["title"] = [],
            ["menu"] = ["--scene", "Menu"],
            ["level"] = ["--level", "1"],
        };

        private readonly string _folder = Path.Combine(Path.GetTempPath(), "hollowtide-smoke-" + Guid.NewGuid().ToString("N"));
        private readonly Dictionary<string, Shot> _shots = [];
        private readonly Dictionary<string, string> _failures = [];

        public async ValueTask InitializeAsync()
        {
            Directory.CreateDirectory(_folder);
            if (!GameLaunch.CanOpenWindow)
            {
                return;
            }

            await Task.WhenAll(s_arguments.Select(screen => TakeOne(screen.Key, screen.Value)));
        }

        /// <summary>The screenshot of <paramref name="screen"/>; skips the test where no window can open.</summary>
        public Shot Take(string screen)
        {
            GameLaunch.SkipUnlessAWindowCanOpen();
            return _shots.TryGetValue(screen, out var shot) ? shot : throw new InvalidOperationException(_failures[screen]);
        }

        private async Task TakeOne(string screen, string[] arguments)
        {
            var path = Path.Combine(_folder, screen + ".png");
            var (exitCode, printed) = await GameLaunch.RunGame(
                ["--screenshot", path, "--frames", "120", "--data-dir", Path.Combine(_folder, screen + "-data"), .. arguments]);
            lock (_shots)
            {
                if (File.Exists(path))
                {
                    _shots[screen] = new Shot(exitCode, printed, Picture.Read(path));
                }
                else
                {
                    _failures[screen] = $"the game wrote no screenshot of the {screen} (exit code {exitCode}):\n{printed}";
                }
            }
        }

        public ValueTask DisposeAsync()
        {
            foreach (var shot in _shots.Values)
            {
                shot.Picture.Dispose();
            }

            Directory.Delete(_folder, recursive: true);
            return ValueTask.CompletedTask;
        }
    }
}
