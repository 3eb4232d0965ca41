/*
 * Tests SoundManager against a recording audio backend, which logs plays, stops, mutes and volume
 * changes instead of needing a sound device. Audio is installed before a manager is spawned, one
 * frame starts the manager, and the tests then compare the recorded events. The static calls act
 * through the current manager, while the sound and music switches live in GlobalValue. The shared
 * clips carry no meaningful samples; tests tell them apart by name.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Tests.Core;

public sealed class SoundManagerTests
{
    private static readonly AudioClip s_click = Clip("click", 0.1f);
    private static readonly AudioClip s_shot = Clip("shot", 0.2f);
    private static readonly AudioClip s_song = Clip("song", 30f);

    /// <summary>
    /// At 1000 samples per second, 0.1 s becomes an array of 100 samples and the 30 s song 30000,
    /// long enough to outlast the tests that step while it plays.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], sampleRate: 1000);

    /// <summary>
    /// Clearing the events after the first frame drops the start of the scene music, so a test sees
    /// what its own calls caused.
    /// </summary>
    private static (GameFixture Game, RecordingAudioBackend Audio, SoundManager Manager) Scene(AudioClip? music = null)
    {
        var game = new GameFixture();
        var audio = AudioSystem.Install(game.Runtime).Recording!;
        var manager = game.Spawn<SoundManager>("SoundManager", m => (m.musicsGame, m.soundClick) = (music, s_click));
        game.Step();
        audio.ClearEvents();
        return (game, audio, manager);
    }

    /// <summary>
    /// The query is lazy and looks at the events when enumerated. Call ToList to hold a result
    /// while more sounds are played.
    /// </summary>
    private static IEnumerable<(string Clip, float Volume)> Plays(RecordingAudioBackend audio) =>
        audio.Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => (e.Clip, e.Volume));

    [Fact]
    public void The_scene_music_starts_with_the_manager_on_its_own_looping_channel()
    {
        var game = new GameFixture();
        var audio = AudioSystem.Install(game.Runtime).Recording!;
        game.Spawn<SoundManager>("SoundManager", m => (m.musicsGame, m.musicsGameVolume) = (s_song, 0.8f));
        // Both volumes are readable right after spawning, before the first frame. The music then
        // starts at the scene's own 0.8 and not at this initial volume.
        Assert.Equal(SoundManager.InitialMusicVolume, SoundManager.MusicVolume);
        Assert.Equal(1f, SoundManager.SoundVolume);

        game.Step();

        var play = Assert.Single(audio.Events, e => e.Kind == AudioEventKind.Play);
        Assert.Equal(("song", 0.8f, true), (play.Clip, play.Volume, play.Loop));
    }

    // The channel's own volume scales its one-shots too, so the effects volume counts twice; in play it is 1 or 0.
    [Theory]
    [InlineData(true, 1f, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 0.5f, 0.125f)]
    [InlineData(true, 0f, 0.5f, 0f)]
    [InlineData(false, 1f, 0.5f, null)]
    public void Effects_with_a_volume_obey_the_sound_switch_and_scale_by_the_effects_volume(bool isSound, float effectsVolume, float volume, float? heard)
    {
        var (game, audio, _) = Scene();
        GlobalValue.isSound = isSound;
        SoundManager.SoundVolume = effectsVolume;
        game.Step();
        // Discards events caused by the volume change, leaving the effect under test.
        audio.ClearEvents();

        SoundManager.PlaySfx(s_shot, volume);

        var plays = Plays(audio).ToList();
        if (heard is { } loudness)
        {
            var (clip, recorded) = Assert.Single(plays);
            Assert.Equal("shot", clip);
            Assert.Equal(loudness, recorded, 4);
        }
        else
        {
            Assert.Empty(plays);
        }
    }

    [Fact]
    public void Effects_without_a_volume_ignore_the_switch_and_fall_silent_only_through_the_effects_volume()
    {
        var (game, audio, _) = Scene();
        GlobalValue.isSound = false;

        // The sound switch is off, yet this play is expected at full volume. This overload leaves
        // the switch to its caller, and muting comes from the effects volume alone.
        SoundManager.PlaySfx(s_shot);
        SoundManager.SoundVolume = 0f;
        game.Step();
        SoundManager.PlaySfx(s_shot);

        Assert.Equal([("shot", 1f), ("shot", 0f)], Plays(audio));
    }

    [Fact]
    public void Music_started_while_switched_off_plays_at_zero_so_switching_on_is_only_a_volume_change()
    {
        var (game, audio, _) = Scene();
        // The song must still start, at volume 0. Had the start been skipped, switching music on
        // would have nothing to turn up; a single Play and a single Volume event rule out a
        // restart.
        GlobalValue.isMusic = false;

        SoundManager.PlayMusic(s_song, 0.7f);
        game.Step(30);
        SoundManager.MusicVolume = 0.7f;
        game.Step();

        var play = Assert.Single(audio.Events, e => e.Kind == AudioEventKind.Play);
        Assert.Equal(("song", 0f, true), (play.Clip, play.Volume, play.Loop));
        var change = Assert.Single(audio.Events, e => e.Kind == AudioEventKind.Volume);
        Assert.Equal(0.7f, change.Volume);
    }

    [Fact]
    public void Music_without_a_volume_keeps_the_channel_volume_and_replaces_the_clip()
    {
        var (_, audio, manager) = Scene(music: s_song);
        SoundManager.MusicVolume = 0.3f;

        // Passing the channel without a volume must leave its 0.3 alone. The song is stopped,
        // because this channel holds one clip at a time, unlike the effects channel.
        SoundManager.PlaySound(s_click, manager.musicAudio);

        Assert.Equal([("click", 0.3f)], Plays(audio));
        Assert.Contains(audio.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "song");
    }

    [Fact]
    public void Paused_music_runs_on_silently_and_is_heard_again_where_it_has_got_to()
    {
        var (game, audio, manager) = Scene();
        SoundManager.PlayMusic(s_song, 0.5f);
        game.Step(60);

        manager.PauseMusic(true);
        game.Step(60);
        // Sixty frames before the pause and sixty during it make about 2 seconds. A music channel
        // that really halted would stand near 1.
        var silentAt = manager.musicAudio!.Time;
        manager.PauseMusic(false);
        game.Step();

        Assert.Equal(
            [AudioEventKind.Play, AudioEventKind.Mute, AudioEventKind.Unmute],
            audio.Events.Select(e => e.Kind));
        Assert.InRange(silentAt, 1.9f, 2.1f);
        Assert.True(manager.musicAudio.IsPlaying);
    }

    [Fact]
    public void Overlapping_effects_in_one_frame_are_all_heard()
    {
        var (_, audio, _) = Scene();

        // No frame passes between the three calls, so they share one channel at one moment. A
        // later effect must neither cut off nor replace an earlier one.
        SoundManager.PlaySfx(s_shot);
        SoundManager.PlaySfx(s_shot, 0.5f);
        SoundManager.Click();

        Assert.Equal([("shot", 1f), ("shot", 0.5f), ("click", 1f)], Plays(audio));
    }

    [Fact]
    public void A_list_of_clips_plays_one_drawn_from_all_of_them_and_an_empty_list_nothing()
    {
        var (_, audio, _) = Scene();
        AudioClip[] clips = [s_click, s_shot, Clip("third", 0.1f)];

        SoundManager.PlaySfx([]);
        // The cast selects the overload for lists, since a bare null would fit the single-clip one
        // too.
        SoundManager.PlaySfx((AudioClip[]?)null, 1f);
        // With even odds among three clips, the chance that 60 draws miss one is about one in ten
        // billion, so the random choice does not make the test flaky.
        for (var i = 0; i < 60; i++)
        {
            SoundManager.PlaySfx(clips, 0.5f);
        }

        var heard = Plays(audio).ToList();
        Assert.Equal(60, heard.Count);
        Assert.Equal(["click", "shot", "third"], heard.Select(p => p.Clip).Distinct().Order());
        Assert.All(heard, p => Assert.Equal(0.5f, p.Volume));
    }

    [Fact]
    public void A_button_wired_to_a_manager_plays_that_manager_s_click_on_the_current_channels()
    {
        var (game, audio, older) = Scene();
        // The two managers carry different clips, which shows where each half comes from: the clip
        // from the older manager that was clicked, the channel from the newer one that is now
        // Instance.
        var newer = game.Spawn<SoundManager>("Newer", m => m.soundClick = s_shot);

        older.ClickBut();

        Assert.Same(newer, SoundManager.Instance);
        Assert.Equal([("click", 1f)], Plays(audio));
        Assert.True(newer.soundFx!.IsPlaying);
        Assert.False(older.soundFx!.IsPlaying);
    }

    [Fact]
    public void Without_a_manager_and_with_empty_clips_nothing_plays_and_nothing_fails()
    {
        var game = new GameFixture();
        var audio = AudioSystem.Install(game.Runtime).Recording!;

        // These calls run before a manager exists and must return quietly. The same is then asked
        // of a manager without clips, and even a log line counts as a failure.
        SoundManager.PlaySfx(s_shot);
        SoundManager.PlayMusic(s_song, 1f);
        SoundManager.Click();
        SoundManager.SoundVolume = 0.2f;
        var manager = game.Spawn<SoundManager>("SoundManager");
        SoundManager.PlaySfx((AudioClip?)null, 1f);
        SoundManager.PlaySound(null, manager.musicAudio);
        SoundManager.Click();
        game.Step();

        Assert.Empty(audio.Events);
        Assert.Empty(game.LogLines.Lines);
    }

    [Fact]
    public void Endings_silence_the_music_without_stopping_it()
    {
        var (game, audio, manager) = Scene(music: s_song);
        var level = game.Spawn<GameManager>("GameManager");
        SoundManager.PlayMusic(s_song, 0.5f);
        // Drops the song's start, so the list below holds what the ending caused. One Mute and no
        // Stop means the song keeps running unheard.
        audio.ClearEvents();

        level.StartGame();
        level.GameOver();
        game.Step();

        Assert.True(manager.musicAudio!.mute);
        Assert.Equal([AudioEventKind.Mute], audio.Events.Select(e => e.Kind));
    }
}
