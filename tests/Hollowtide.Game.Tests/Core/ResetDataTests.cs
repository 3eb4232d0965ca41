/*
 * Checks the two resets a menu offers: Reset, which clears level progress, and ResetGame, which
 * erases the saved values and reloads the screen. MenuScreen prepares a loaded menu with recorded
 * audio and non-default saves, and the tests then compare what was kept, what was erased and
 * whether the click was played.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Tests.Core;

public sealed class ResetDataTests
{
    /// <summary>
    /// The saved values differ from a fresh game's 200 coins, level 0, no stars and no picked gun,
    /// so erased and kept can be told apart.
    /// </summary>
    private static (GameFixture Game, RecordingAudioBackend Audio, ResetData Reset) MenuScreen()
    {
        var game = new GameFixture();
        var audio = AudioSystem.Install(game.Runtime).Recording!;
        var click = new AudioClip("click", new float[100], sampleRate: 1000);
        game.Catalog.Add("Menu", () =>
        [
            GameFixture.Template<SoundManager>("SoundManager", m => m.soundClick = click),
            GameFixture.Template<ResetData>("Reset"),
        ]);
        game.Runtime.Scenes.LoadSceneNow("Menu");
        game.Step();
        GlobalValue.SavedCoins = 900;
        GlobalValue.LevelPass = 12;
        GlobalValue.LevelStar(4, 3);
        GlobalValue.pickGun(GUNTYPE.typeA, "ak");
        return (game, audio, game.Runtime.FindObjectOfType<ResetData>()!);
    }

    [Fact]
    public void Reset_locks_the_levels_again_and_keeps_everything_else()
    {
        var (_, audio, reset) = MenuScreen();

        reset.Reset();

        Assert.Equal(0, GlobalValue.LevelPass);
        // A fresh store reads true here, so Reset has to write this flag.
        Assert.False(GlobalValue.isNewGame);
        Assert.Equal(900, GlobalValue.SavedCoins);
        Assert.Equal(3, GlobalValue.LevelStar(4));
        Assert.True(GlobalValue.isPicked(GUNTYPE.typeA, "ak"));
        Assert.Contains(audio.Events, e => e.Kind == AudioEventKind.Play && e.Clip == "click");
    }

    [Fact]
    public void Reset_game_erases_every_saved_value_and_loads_the_screen_again()
    {
        var (game, audio, reset) = MenuScreen();
        var screen = game.Runtime.Scenes.ActiveScene;

        reset.ResetGame();

        Assert.Contains(audio.Events, e => e.Kind == AudioEventKind.Play && e.Clip == "click");
        Assert.Equal((200, 0, 0, true), (GlobalValue.SavedCoins, GlobalValue.LevelPass, GlobalValue.LevelStar(4), GlobalValue.isNewGame));
        Assert.False(GlobalValue.isPicked(GUNTYPE.typeA, "ak"));
        // The reloaded scene has the same name, so the wait compares scene objects. The load may
        // take up to 10 frames.
        Assert.True(game.Host.RunUntil(() => game.Runtime.Scenes.ActiveScene != screen, maxFrames: 10));
        Assert.Equal("Menu", game.Runtime.Scenes.ActiveScene.Name);
        Assert.True(reset.IsDestroyed);
        Assert.NotNull(game.Runtime.FindObjectOfType<ResetData>());
    }
}
