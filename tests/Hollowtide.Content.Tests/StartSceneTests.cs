/*
 * Plays the first moments of the shipped game: the opening scene comes up as the title, and the
 * menu follows by itself. The work is split into named steps that pass results on, the first
 * returning the host and the second the GameMode instance. The last step needs both, as it runs
 * frames until the menu is active and then checks that the same instance is still there.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Content.Tests;

public sealed class StartSceneTests
{
    [Fact]
    public void The_shipped_start_scene_shows_the_title_then_hands_over_to_the_menu_keeping_the_settings()
    {
        var runtime = new Runtime();
        var host = Steps.Run("load the shipped content and open the first scene", () =>
        {
            GameRun.Enter(runtime);
            AudioSystem.Install(runtime);
            var content = GameContent.Load(runtime, ContentPaths.Find()!);
            Assert.Equal(0, content.Errors.Count);
            // The scene is taken by its index, not by name, so this also proves that the title
            // comes first in the shipped scene order.
            Assert.True(runtime.Scenes.LoadSceneNow(runtime.Scenes.NameAt(0)!));
            return new HeadlessHost(runtime);
        });

        var mode = Steps.Run("the title screen is set up", () =>
        {
            var mode = GameMode.Instance;
            Assert.NotNull(mode);
            Assert.False(GameMode.InDeveloperMode);
            Assert.Equal((50, 100, 60), (mode.grenadePrice, mode.rocketPrice, mode.setFPS));
            Assert.NotNull(SoundManager.Instance?.soundClick);
            var flash = runtime.FindObjectOfType<FlashScene>()!;
            Assert.NotNull(flash.slider);
            Assert.NotNull(flash.progressText);
            Assert.Contains(runtime.FindObjectsOfType<Label>(), l => l.text == "Hollowtide");
            Assert.False(flash.LoadingObj!.ActiveSelf);
            return mode;
        });

        Steps.Run("the title hands over to the menu, keeping the settings", () =>
        {
            Assert.True(host.RunUntil(() => runtime.Scenes.ActiveScene.Name == "Menu", maxFrames: 600));
            // The title's two seconds, then the menu built a slice a frame (it holds the twelve guns' cards).
            Assert.InRange(runtime.Time.Time, 2.0, 3.5);
            // Same, not Equal: the object itself must survive the scene change, and its settings
            // with it.
            Assert.Same(mode, GameMode.Instance);
            // Counts from the runtime's own log, so they cover loading, the title and the change
            // to the menu.
            Assert.Equal(0, runtime.Log.ErrorCount);
            Assert.Equal(0, runtime.Log.WarningCount);
        });
    }
}
