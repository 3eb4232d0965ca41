/*
 * Builds a small world map in a headless game and checks its level buttons, its paging and the
 * fade of its cover. OpenMap makes the map, its strip of three pages and the cover, and AddLevel
 * puts a level button on top of that. The saved level pass and the level files decide what a
 * button shows, so tests set both before they add the button. Results are read only after the game
 * has been stepped or run for some seconds, except where a change must take effect at once.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Tests.Menus;

public sealed class WorldMapTests
{
    private const float Step = 720f;

    /// <summary>A map of three pages of 720 with its page buttons and a cover, and level files 1 to <paramref name="levelFiles"/>.</summary>
    private static (GameFixture Game, MapControllerUI Map) OpenMap(int levelPass = 0, int levelFiles = 7)
    {
        var game = new GameFixture();
        // The level pass is saved before the map and any button exist, so they meet it as they
        // would on opening the map.
        game.Run.SavedValues.SetInt(SavedKeys.LevelReached, levelPass);
        for (var n = 1; n <= levelFiles; n++)
        {
            game.Runtime.Resources.Add(Level.TemplatePrefix + n, new GameObject("Level " + n));
        }

        // The cover is created inactive and switched on only once its CanvasGroup and Image are
        // attached, so both are there when it becomes active.
        var cover = game.Spawn<BlackScreenUI>("Cover", active: false);
        cover.GameObject.AddComponent<CanvasGroup>();
        cover.GameObject.AddComponent<Image>();
        cover.GameObject.SetActive(true);
        var strip = game.Runtime.CreateObject("Strip").AddComponent<RectWidget>();
        // The height of 40 is a marker: the paging test reads it back to prove that a page change
        // moves the strip only sideways.
        strip.anchoredPosition = new(0f, 40f);
        var map = game.Spawn<MapControllerUI>("Map", m =>
        {
            (m.BlockLevel, m.howManyBlocks, m.step) = (strip, 3, Step);
            m.nextBtn = m.GameObject.AddComponent<Button>();
            m.preBtn = game.Runtime.CreateObject("Pre").AddComponent<Button>();
        });
        game.Step();
        return (game, map);
    }

    /// <summary>
    /// Adds one button with its three state containers and star images. Its look is settled by the
    /// next step of the game, so callers step before they read it.
    /// </summary>
    private static Level AddLevel(GameFixture game, int level, int world, bool isUnlock = false) =>
        game.Spawn<Level>("Level " + level, l =>
        {
            (l.level, l.world, l.isUnlock) = (level, world, isUnlock);
            l.GameObject.AddComponent<Button>();
            l.numberTxt = l.GameObject.AddComponent<Label>();
            l.lockContainer = game.Runtime.CreateObject("Lock");
            l.openingContainer = game.Runtime.CreateObject("Opening");
            l.passedContainer = game.Runtime.CreateObject("Passed");
            (l.starOn, l.starOff) = ("on", "off");
            l.stars = [.. Enumerable.Range(0, 3).Select(i => game.Runtime.CreateObject("Star" + i).AddComponent<Image>())];
        });

    /// <summary>
    /// Joins the words of all active containers, so a button showing two states at once gives, say,
    /// "lockednext" and fails the comparison instead of passing for one of them.
    /// </summary>
    private static string Look(Level l) =>
        (l.lockContainer!.ActiveSelf ? "locked" : "") + (l.openingContainer!.ActiveSelf ? "next" : "") + (l.passedContainer!.ActiveSelf ? "passed" : "");

    /// <summary>
    /// With level 4 passed, levels 1 to 4 are passed, 5 is next, and 6 and 7 are locked. The last
    /// case shows isUnlock lifting level 7 from locked to passed.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, "passed", true)]
    [InlineData(4, 1, false, "passed", true)]
    [InlineData(5, 2, false, "next", true)]
    [InlineData(6, 2, false, "locked", false)]
    [InlineData(7, 3, false, "locked", false)]
    [InlineData(7, 3, true, "passed", true)]
    public void At_level_pass_4_the_buttons_show_passed_next_and_locked(int level, int world, bool isUnlock, string look, bool pressable)
    {
        var (game, map) = OpenMap(levelPass: 4);
        // Two stars are recorded before the button is made, hence on, on, off for a passed level.
        GlobalValue.LevelStar(level, 2);

        var button = AddLevel(game, level, world, isUnlock);
        game.Step();

        Assert.Equal((look, pressable), (Look(button), button.GetComponent<Button>()!.interactable));
        Assert.Equal(level.ToString(), button.numberTxt!.text);
        // The next level opens the map on its world; the others leave it where it is.
        Assert.Equal(look == "next" ? (-Step, 1) : (0f, 0), (map.newPosX, map.currentPos));
        if (look == "passed")
        {
            Assert.Equal(["on", "on", "off"], button.stars.Select(s => s.sprite));
        }
    }

    [Fact]
    public void A_next_level_without_a_level_file_stays_locked_and_a_broken_level_pass_still_opens_level_1()
    {
        // Level pass 5 makes 6 the next level, but only files 1 to 5 exist, so the button must
        // stay locked.
        var (game, _) = OpenMap(levelPass: 5, levelFiles: 5);
        var sixth = AddLevel(game, 6, 2);
        game.Step();
        Assert.Equal(("locked", false), (Look(sixth), sixth.GetComponent<Button>()!.interactable));

        // Saved before the new button is added, which therefore meets the negative value and still
        // treats level 1 as next.
        game.Run.SavedValues.SetInt(SavedKeys.LevelReached, -3);
        var first = AddLevel(game, 1, 1);
        game.Step();
        Assert.Equal(("next", true), (Look(first), first.GetComponent<Button>()!.interactable));
    }

    [Fact]
    public void Paging_forward_stops_at_the_last_page_and_a_press_during_a_change_is_ignored()
    {
        var (game, map) = OpenMap();
        Assert.Equal((false, true), (map.preBtn!.interactable, map.nextBtn!.interactable));

        map.Next();
        // The second press comes 0.05 seconds into the change. If it counted, the strip would end
        // on page 2 at -1440 instead of page 1 at -720.
        game.Host.RunGameSeconds(0.05);
        map.Next();
        game.Host.RunGameSeconds(0.2);
        Assert.Equal((-Step, 1, -Step), (map.newPosX, map.currentPos, map.BlockLevel!.anchoredPosition.X));
        Assert.Equal(40f, map.BlockLevel.anchoredPosition.Y);

        // Both presses now get time to finish. The first reaches page 2, the last of three, and
        // the second leaves everything there.
        map.Next();
        game.Host.RunGameSeconds(0.2);
        map.Next();
        game.Host.RunGameSeconds(0.2);
        Assert.Equal((-2 * Step, 2, -2 * Step), (map.newPosX, map.currentPos, map.BlockLevel.anchoredPosition.X));
        Assert.True(map.allowPressButton);
        Assert.Equal((true, false), (map.preBtn.interactable, map.nextBtn.interactable));

        // No time passes between these presses, so the second falls into the running change;
        // otherwise the map would be back on page 0.
        map.Pre();
        map.Pre();
        game.Host.RunGameSeconds(0.2);
        Assert.Equal((-Step, 1), (map.newPosX, map.currentPos));
    }

    /// <summary>
    /// World w opens page w - 1, held between 0 and 2: world 5 would be page 4 and gives 2, world 0
    /// would be -1 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0)]
    [InlineData(2, -Step, 1)]
    [InlineData(3, -2 * Step, 2)]
    [InlineData(5, -2 * Step, 2)]
    [InlineData(0, 0f, 0)]
    public void SetCurrentWorld_opens_that_page_at_once_and_keeps_the_page_inside_the_map(int world, float x, int page)
    {
        var (game, map) = OpenMap();

        map.SetCurrentWorld(world);

        // Read before any step, which proves that the strip jumps there without sliding.
        Assert.Equal((x, page, x), (map.newPosX, map.currentPos, map.BlockLevel!.anchoredPosition.X));
        game.Step();
        Assert.Equal(page < 2, map.nextBtn!.interactable);
        Assert.Equal(page > 0, map.preBtn!.interactable);
    }

    [Fact]
    public void A_fade_follows_the_smooth_step_and_a_later_fade_takes_the_cover_over()
    {
        var (game, _) = OpenMap();
        var cover = BlackScreenUI.instance!;
        var group = cover.canvas!;

        cover.Show(1f, new Color(1f, 0f, 0f, 0.2f));
        game.Host.RunGameSeconds(0.25);
        // A quarter of the one-second fade has passed; the tolerance allows for the length of a
        // frame.
        Assert.Equal(BlackScreenUI.SmoothStep(0.25f), group.Alpha, 0.02f);
        // The colour went in with alpha 0.2 and comes out with 1, since the fade is carried by the
        // group's alpha alone.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), cover.image!.color);

        cover.Hide(0.2f);
        game.Host.RunGameSeconds(0.1);
        // Hide runs from full cover, not from the alpha Show had reached: 0.1 of 0.2 seconds is
        // half way down from 1.
        Assert.Equal(1f - BlackScreenUI.SmoothStep(0.5f), group.Alpha, 0.06f);
        // Only 0.85 seconds have passed since Show began, so a Show still running would keep
        // lifting the alpha above 0.
        game.Host.RunGameSeconds(0.5);
        Assert.Equal(0f, group.Alpha);
    }
}
