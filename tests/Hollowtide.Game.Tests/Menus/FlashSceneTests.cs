/*
 * Checks the start screens that lead into the menu: FlashScene, with a delay and a loading bar,
 * and the plain SceneLoader. Scenes are registered in the fixture's catalog as factories, "Start"
 * is loaded at once, and the tests then step frames until "Menu" becomes the active scene. Start
 * returns the panel's own objects, so the bar and the text can be read after each frame.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Tests.Menus;

public sealed class FlashSceneTests
{
    private sealed record StartScreen(GameFixture Game, GameObject Loading, Slider Slider, Label Percent);

    /// <summary>A start scene with the loading panel, and a menu of four roots, so its load takes four frames.</summary>
    private static StartScreen Start(float delay)
    {
        var game = new GameFixture();
        var flash = new GameObject("Flash");
        var loading = new GameObject("Loading");
        loading.Transform.SetParent(flash.Transform);
        var slider = new Slider();
        var percent = new Label();
        loading.AddComponent(slider);
        loading.AddComponent(percent);
        flash.AddComponent(new FlashScene { delay = delay, LoadingObj = loading, slider = slider, progressText = percent });
        game.Catalog.Add("Start", () => [flash]);
        game.Catalog.Add("Menu", () => Enumerable.Range(0, 4).Select(i => new GameObject("Part " + i)).ToArray());
        game.Runtime.Scenes.LoadSceneNow("Start");
        return new StartScreen(game, loading, slider, percent);
    }

    /// <summary>
    /// Progress is divided by 0.9 and capped at 1, so 0.45 shows as 0.5, and both 0.9 and 1 show a
    /// full bar.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void Engine_progress_is_shown_against_the_point_where_the_scene_is_built(float engine, float shown)
    {
        Assert.Equal(shown, FlashScene.ShownProgress(engine), 5);
    }

    [Fact]
    public void The_start_screen_stays_for_its_delay_then_loads_the_menu_behind_the_bar()
    {
        var screen = Start(delay: 2f);
        var game = screen.Game;
        Assert.False(screen.Loading.ActiveSelf);
        game.Host.RunGameSeconds(1.9);
        Assert.False(screen.Loading.ActiveSelf);

        // What the panel showed after each frame, the last one seen as the menu took over.
        var shown = new List<(string Text, float Bar)>();
        // The limit of 30 frames turns a load that never finishes into a failed comparison instead
        // of an endless loop.
        for (var frame = 0; frame < 30 && game.Runtime.Scenes.ActiveScene.Name != "Menu"; frame++)
        {
            game.Step();
            if (screen.Loading.ActiveSelf)
            {
                shown.Add((screen.Percent.text, MathF.Round(screen.Slider.Value, 4)));
            }
        }

        // No "100%" entry is expected, because the menu replaces the start scene on the frame that
        // completes the fourth root.
        Assert.Equal([("0%", 0f), ("25%", 0.25f), ("50%", 0.5f), ("75%", 0.75f)], shown);
        Assert.InRange(game.Runtime.Time.Time, 2.0, 2.2);
    }

    [Fact]
    public void Without_a_delay_the_load_starts_on_the_first_frame()
    {
        var screen = Start(delay: 0f);

        screen.Game.Step();

        Assert.True(screen.Loading.ActiveSelf);
        Assert.Equal("0%", screen.Percent.text);
        // The first step only started the load at 0%; four more, one for each menu root, complete
        // it.
        screen.Game.Step(4);
        Assert.Equal("Menu", screen.Game.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_bare_loader_waits_two_seconds_and_opens_the_menu_at_once()
    {
        var game = new GameFixture();
        game.Catalog.Add("Start", () => [GameFixture.Template<SceneLoader>("Boot")]);
        game.Catalog.Add("Menu", () => [new GameObject("Menu")]);
        game.Runtime.Scenes.LoadSceneNow("Start");

        // The checks at 1.95 and 2.05 seconds bracket the two-second wait.
        game.Host.RunGameSeconds(1.95);
        Assert.Equal("Start", game.Runtime.Scenes.ActiveScene.Name);
        game.Host.RunGameSeconds(0.1);
        Assert.Equal("Menu", game.Runtime.Scenes.ActiveScene.Name);
    }
}
