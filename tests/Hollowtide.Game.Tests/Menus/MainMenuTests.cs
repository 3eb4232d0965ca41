/*
 * Checks the main menu: its opening music, its coin labels and sound icon, the link buttons and
 * the way from a level button into the level. Open registers a small menu scene and an empty level
 * scene, installs a recording audio backend and loads the menu, so tests can go to a level and
 * back and then count what was played. The link test builds a bare menu instead, with an opener
 * that only records. State that belongs to the run, such as the first visit, outlives the scene
 * loads.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Platform;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Tests.Menus;

public sealed class MainMenuTests
{
    /// <summary>
    /// 500 samples at 1000 a second last half a second, the song's 5000 last five, so the test
    /// below knows when the jingle has ended.
    /// </summary>
    private static readonly AudioClip s_jingle = new("jingle", new float[500], sampleRate: 1000);
    private static readonly AudioClip s_song = new("song", new float[5000], sampleRate: 1000);

    /// <summary>The menu scene in miniature: a sound manager and the main menu with two coin labels and its sound faces.</summary>
    private static (GameFixture Game, RecordingAudioBackend Audio) Open()
    {
        var game = new GameFixture();
        var audio = AudioSystem.Install(game.Runtime).Recording!;
        // Runs again at each load of "Menu", so a return gets new objects and must remember the
        // first visit somewhere outside them.
        game.Catalog.Add("Menu", () =>
        {
            var sound = new GameObject("Sound");
            sound.AddComponent(new SoundManager { beginSoundInMainMenu = s_jingle, musicsGame = s_song, musicsGameVolume = 0.7f });
            var menu = new GameObject("Menu");
            var labels = new[] { new GameObject("Coins1"), new GameObject("Coins2") };
            foreach (var label in labels)
            {
                label.AddComponent(new Label());
                label.Transform.SetParent(menu.Transform);
            }

            var face = new GameObject("SoundFace");
            face.AddComponent(new Image());
            face.Transform.SetParent(menu.Transform);
            var title = new GameObject("Title");
            title.Transform.SetParent(menu.Transform);
            var map = new GameObject("Map");
            map.Transform.SetParent(menu.Transform);
            // Added last, when the labels, the icon and both panels it refers to exist.
            menu.AddComponent(new MainMenuHomeScene
            {
                StartUI = title,
                MapUI = map,
                coinTxt = [.. labels.Select(l => l.GetComponent<Label>()!)],
                soundImage = face.GetComponent<Image>(),
                soundImageOn = "on",
                soundImageOff = "off",
            });
            return [sound, menu];
        });
        game.Catalog.Add("Playing", () => [new GameObject("Level")]);
        game.Runtime.Scenes.LoadSceneNow("Menu");
        return (game, audio);
    }

    /// <summary>
    /// Counts over the whole recording, which is not cleared between scenes: a total that stays at
    /// 1 after a return means no second jingle.
    /// </summary>
    private static int Jingles(RecordingAudioBackend audio) => audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "jingle");

    [Fact]
    public void The_first_visit_of_a_run_opens_on_the_title_with_the_jingle_and_a_return_on_the_map_without_it()
    {
        var (game, audio) = Open();
        game.Host.RunGameSeconds(0.1);
        Assert.Equal(1, Jingles(audio));
        Assert.Equal((true, false), (MainMenuHomeScene.Instance!.StartUI!.ActiveSelf, MainMenuHomeScene.Instance.MapUI!.ActiveSelf));
        // At 0.1 seconds the jingle is still sounding and the music is held mute under it.
        Assert.True(SoundManager.Instance!.musicAudio!.mute);

        // Now 0.6 seconds in, past the jingle's half second, so the music may be heard.
        game.Host.RunGameSeconds(0.5);
        Assert.False(SoundManager.Instance.musicAudio.mute);
        Assert.Equal(2, audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "song"));

        // Back from a level: the same run, no jingle.
        game.Runtime.Scenes.LoadSceneNow("Playing");
        game.Runtime.Scenes.LoadSceneNow("Menu");
        game.Host.RunGameSeconds(1);
        Assert.Equal(1, Jingles(audio));
        Assert.Equal((false, true), (MainMenuHomeScene.Instance!.StartUI!.ActiveSelf, MainMenuHomeScene.Instance.MapUI!.ActiveSelf));
    }

    [Fact]
    public void The_coin_labels_and_the_sound_face_follow_a_change_by_the_next_frame()
    {
        var (game, _) = Open();
        game.Step();

        // Only the stored values change and the menu is not told; it has to pick them up on its
        // own in the next frame.
        GlobalValue.SavedCoins = 1234;
        GlobalValue.isSound = false;
        game.Step();

        var menu = MainMenuHomeScene.Instance!;
        Assert.All(menu.coinTxt, label => Assert.Equal("1234", label.text));
        Assert.Equal(("off", 0f), (menu.soundImage!.sprite, SoundManager.SoundVolume));
    }

    [Fact]
    public void The_link_buttons_open_only_absolute_web_addresses_and_hide_without_one()
    {
        var game = new GameFixture();
        var opener = new RecordingUrlOpener();
        // Replaced before the menu is spawned, so the buttons reach the recording opener and no
        // browser starts.
        game.Runtime.Application = new Application(game.Runtime.Log, opener, dataPath: "", isHeadless: true);
        var menu = game.Spawn<MainMenuHomeScene>("Menu", m =>
        {
            (m.instagramLink, m.storeLink) = ("https://example.com/hollowtide", "javascript:alert(1)");
            (m.facebookButton, m.instagramButton) = (game.Runtime.CreateObject("Facebook"), game.Runtime.CreateObject("Instagram"));
        });

        // Twitter() opens the address held in instagramLink. The store's address is not a web one
        // and Facebook has none, so those two calls must open nothing.
        menu.Twitter();
        menu.OpenStore();
        menu.Facebook();

        Assert.Equal(["https://example.com/hollowtide"], opener.Opened);
        // The button without a link is hidden, the one with a link stays.
        Assert.Equal((false, true), (menu.facebookButton!.ActiveSelf, menu.instagramButton!.ActiveSelf));
    }

    [Fact]
    public void A_level_button_stores_its_level_and_opens_the_weapon_choice_and_start_loads_the_level()
    {
        var (game, _) = Open();
        var menu = MainMenuHomeScene.Instance!;
        menu.ChooseWeapon = game.Runtime.CreateObject("Choose");
        // Closed first, so finding it open after Play shows that the button opened it.
        menu.ChooseWeapon.SetActive(false);
        var button = game.Spawn<Level>("Level 3", l => (l.level, l.world) = (3, 1));

        button.Play();
        // Play stores the level and goes no further; the scene changes only once LoadScene is
        // called from the weapon choice.
        Assert.Equal((3, true), (GlobalValue.levelPlaying, menu.ChooseWeapon.ActiveSelf));

        menu.LoadScene();
        // The load takes some frames, so the test waits for the scene's name, at most 60 frames,
        // and then checks that the chosen level is still stored.
        Assert.True(game.Host.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == "Playing", maxFrames: 60));
        Assert.Equal(3, GlobalValue.levelPlaying);
    }
}
