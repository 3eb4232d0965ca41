/*
 * Works the settings panel and checks what it reaches: saved values, the volumes of the audio
 * sources, the texts on screen and the window request. Open builds a game with a sound manager and
 * a panel and runs one frame. What is heard is the level set by the sound rules multiplied by the
 * player's own volumes, and the volume test follows that product through several changes.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Storage;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Tests.Menus;

public sealed class SettingsTests
{
    private static readonly AudioClip s_song = new("song", new float[1000], sampleRate: 1000);

    /// <summary>
    /// A given store replaces the game's own before the sound and panel are created, so they start
    /// from it and write to it. Without one, the game keeps the store it came with.
    /// </summary>
    private static (GameFixture Game, SettingsPanel Panel, SoundManager Sound) Open(SavedValues? store = null)
    {
        var game = new GameFixture();
        if (store is not null)
        {
            game.Runtime.SavedValues = store;
        }

        AudioSystem.Install(game.Runtime);
        var sound = game.Spawn<SoundManager>("Sound", s => (s.musicsGame, s.musicsGameVolume) = (s_song, 0.8f));
        var panel = game.Spawn<SettingsPanel>("Settings", p =>
        {
            p.languageTxt = game.Runtime.CreateObject("Language").AddComponent<Label>();
            p.musicSlider = game.Runtime.CreateObject("Music").AddComponent<Slider>();
        });
        game.Step();
        return (game, panel, sound);
    }

    [Fact]
    public void The_switches_and_volumes_are_stored_and_a_new_run_starts_with_them()
    {
        var store = SavedValues.InMemory();
        var (_, panel, _) = Open(store);

        panel.TurnSound();
        panel.TurnMusic();
        panel.SetMusicVolume(0.25f);

        // A second runtime over the same store stands for the next run. Once it is entered, the
        // static settings read from it, so the values can only have come through the store.
        var next = new Runtime { SavedValues = store };
        GameRun.Enter(next);
        Assert.Equal((false, false, 0.25f), (GlobalValue.isSound, GlobalValue.isMusic, PlayerSettings.MusicVolume));
    }

    [Fact]
    public void Volumes_scale_what_the_sound_rules_set_and_the_rules_never_undo_them()
    {
        var (game, panel, sound) = Open();
        // With no volume chosen yet, the song plays at exactly the 0.8 given to the sound manager.
        Assert.Equal(0.8f, sound.musicAudio!.volume, 3);

        panel.SetMasterVolume(0.5f);
        panel.SetMusicVolume(0.5f);
        // 0.8 from the rules, times 0.5 master, times 0.5 music, is 0.2.
        Assert.Equal(0.2f, sound.musicAudio.volume, 3);

        // The rules keep speaking in their own terms: the music switch, a song started anew.
        SoundManager.MusicVolume = 0.6f;
        // The property gives back the 0.6 that was set, while the source plays 0.6 x 0.5 x 0.5 =
        // 0.15. Returning the scaled value would make the player's volume count twice when it is
        // set again.
        Assert.Equal((0.6f, 0.15f), (SoundManager.MusicVolume, sound.musicAudio.volume));
        panel.TurnMusic();
        Assert.Equal(0f, sound.musicAudio.volume);
        panel.TurnMusic();
        SoundManager.PlayMusic(s_song, 0.8f);
        Assert.Equal(0.2f, sound.musicAudio.volume, 3);

        panel.SetEffectsVolume(0.4f);
        // Effects follow the same rule: 1 x 0.5 master x 0.4 effects gives 0.2.
        Assert.Equal((1f, 0.2f), (SoundManager.SoundVolume, sound.soundFx!.volume));
        game.Step();
        Assert.Equal(0.5f, panel.musicSlider!.Value);
    }

    /// <summary>
    /// Volumes are stored as whole percentages: 70 reads as 0.7, while 250 and -40 are held to 1
    /// and 0.
    /// </summary>
    [Theory]
    [InlineData(250, 1f)]
    [InlineData(-40, 0f)]
    [InlineData(70, 0.7f)]
    public void A_stored_volume_outside_0_to_100_reads_as_the_nearest_end(int stored, float volume)
    {
        var game = new GameFixture();
        game.Run.SavedValues.SetInt(PlayerSettings.EffectsVolumeKey, stored);

        Assert.Equal(volume, PlayerSettings.EffectsVolume, 3);
    }

    [Fact]
    public void A_language_change_is_stored_under_Lang_and_rewrites_the_texts_on_screen_at_once()
    {
        var (game, panel, _) = Open();
        var title = game.Spawn<LocalizedText>("Title", t =>
        {
            t.GameObject.AddComponent<Label>();
            t.key = "settings.settings";
        });

        // No frame is run before the checks, so the texts must change within this call.
        panel.SetLanguage(GameLanguage.French);

        Assert.Equal(2, game.Run.SavedValues.GetInt(SavedKeys.Lang, 0));
        Assert.Equal(("RÉGLAGES", "Français"), (title.GetComponent<Label>()!.text, panel.languageTxt!.text));
        // Two steps on from French pass the last language and wrap round to English.
        panel.NextLanguage();
        panel.NextLanguage();
        Assert.Equal((GameLanguage.English, "English"), (GameLanguage.Current, panel.languageTxt.text));
    }

    [Fact]
    public void Full_screen_is_stored_and_asked_of_the_window()
    {
        var (game, panel, _) = Open();

        panel.ToggleFullScreen();

        Assert.True(PlayerSettings.FullScreen);
        // The request is taken from the screen, and both its presence and its full-screen flag are
        // required.
        Assert.True(game.Runtime.Screen.TryTakeResolutionRequest(out var request) && request.FullScreen);
    }
}
