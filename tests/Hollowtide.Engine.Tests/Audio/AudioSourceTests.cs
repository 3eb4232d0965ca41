/*
 * Checks AudioSource through the events and voices that a recording backend keeps, so no sound
 * device is needed. The constructor gives each test its own runtime, headless host and recorder; a
 * test then makes a source, moves game time on with the host and compares the recorded events with
 * the source's own state. Times are mostly compared within a frame or two, because the clock moves
 * in whole steps.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Hosting;

namespace Hollowtide.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    private readonly Runtime _runtime = new(seed: 1);
    private readonly HeadlessHost _host;
    private readonly RecordingAudioBackend _recorder;

    /// <summary>
    /// The audio system is installed before any source is made; a runtime without one leaves its
    /// sources silent, as the last test shows.
    /// </summary>
    public AudioSourceTests()
    {
        _host = new HeadlessHost(_runtime);
        _recorder = AudioSystem.Install(_runtime).Recording!;
    }

    /// <summary>
    /// A mono clip of zeros at 44100 samples per second; only its length matters here.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 44100)]);

    /// <summary>
    /// The clip is set after the component has been added, so nothing starts by itself and the
    /// tests call Play when they want sound.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var source = _runtime.CreateObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    private IEnumerable<AudioEventKind> Kinds() => _recorder.Events.Select(e => e.Kind);

    /// <summary>
    /// A one-shot plays at the source's volume times its own scale: 0.5, 0.5 * 0.5 = 0.25 and 0.5 *
    /// 2 = 1. The first shot ends at 0.2 s, so two voices are left at 0.25 s; the others end at
    /// about 0.3 s and 0.6 s.
    /// </summary>
    [Fact]
    public void One_shots_overlap_each_at_its_own_volume_and_end_on_their_own()
    {
        var source = Source();
        source.volume = 0.5f;
        var shot = Clip("pistol_shot", 0.2f);
        var reload = Clip("reload", 0.5f);

        source.PlayOneShot(shot);
        _host.RunGameSeconds(0.1);
        source.PlayOneShot(shot, 0.5f);
        source.PlayOneShot(reload, 2f);

        Assert.Equal(3, _recorder.AliveVoices);
        Assert.Equal(
            [("pistol_shot", 0.5f), ("pistol_shot", 0.25f), ("reload", 1f)],
            _recorder.Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => (e.Clip, e.Volume)));
        Assert.True(source.IsPlaying);

        _host.RunGameSeconds(0.15);
        Assert.Equal(2, _recorder.AliveVoices);

        _host.RunGameSeconds(0.5);
        Assert.False(source.IsPlaying);
        Assert.Equal(3, Kinds().Count(k => k == AudioEventKind.End));
    }

    /// <summary>
    /// The three seconds spent paused must not count: the clip stops at about 2 and is at about 3
    /// one second after it resumes.
    /// </summary>
    [Fact]
    public void Paused_music_resumes_where_it_was()
    {
        var music = Source(Clip("music_play", 10f), loop: true);
        music.Play();
        _host.RunGameSeconds(2);

        music.Pause();
        var held = music.Time;
        _host.RunGameSeconds(3);

        Assert.False(music.IsPlaying);
        Assert.True(music.IsPaused);
        Assert.Equal(held, music.Time);
        Assert.Equal(2f, held, Frame);

        music.UnPause();
        _host.RunGameSeconds(1);

        Assert.True(music.IsPlaying);
        Assert.Equal(3f, music.Time, Frame);
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.Resume], Kinds());
    }

    /// <summary>
    /// Muting, unlike pausing, lets the clip run on, so one second of sound and two of silence put
    /// it at 3. The recorder sees a Mute event at the position where the sound went quiet, not a
    /// Pause or Stop.
    /// </summary>
    [Fact]
    public void Mute_silences_without_losing_the_position()
    {
        var music = Source(Clip("music_menu", 10f), loop: true);
        music.Play();
        _host.RunGameSeconds(1);

        music.mute = true;
        _host.RunGameSeconds(2);
        Assert.Equal(3f, music.Time, 2 * Frame);
        Assert.True(music.IsPlaying);

        music.mute = false;
        _host.Step();

        Assert.Equal([AudioEventKind.Play, AudioEventKind.Mute, AudioEventKind.Unmute], Kinds());
        var mute = _recorder.Events[1];
        Assert.Equal(1.0, mute.Time, 2 * Frame);
        Assert.Equal(1f, mute.Position, 2 * Frame);
    }

    /// <summary>
    /// The one-shot keeps its scale when the source's volume changes: 0.4 * 0.5 = 0.2.
    /// </summary>
    [Fact]
    public void Volume_changes_reach_the_clip_and_its_one_shots_in_proportion()
    {
        var source = Source(Clip("music", 5f), loop: true);
        source.Play();
        source.PlayOneShot(Clip("coin", 1f), 0.5f);

        source.volume = 0.4f;
        _host.Step();
        // The second step must add nothing, since the volume has not changed again; the list below
        // holds one event per voice.
        _host.Step();

        Assert.Equal(
            [0.4f, 0.2f],
            _recorder.Events.Where(e => e.Kind == AudioEventKind.Volume).Select(e => e.Volume));
    }

    [Fact]
    public void Looping_clip_wraps_and_one_that_does_not_loop_ends()
    {
        var looped = Source(Clip("loop", 1f), loop: true);
        var once = Source(Clip("once", 1f));
        looped.Play();
        once.Play();

        // After 1.5 s the looping clip has wrapped once to 0.5. The other has ended and its time
        // is back at 0; wrapping does not count as an end.
        _host.RunGameSeconds(1.5);

        Assert.True(looped.IsPlaying);
        Assert.Equal(0.5f, looped.Time, 2 * Frame);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        Assert.Equal("once", Assert.Single(_recorder.Events, e => e.Kind == AudioEventKind.End).Clip);
    }

    [Fact]
    public void Play_restarts_stop_rewinds_and_a_set_time_moves_the_clip()
    {
        var source = Source(Clip("track", 10f));
        source.Play();
        _host.RunGameSeconds(1);

        source.Time = 6f;
        Assert.Equal(6f, source.Time, 1e-4f);

        // Play on a source that is already playing starts again from 0, and the recorder sees this
        // as a Stop followed by a Play.
        source.Play();
        Assert.Equal(0f, source.Time);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // A time set while stopped is kept for the next Play and records nothing yet; the Seek
        // appears only after that Play, as the last event.
        source.Time = 4f;
        source.Play();
        Assert.Equal(4f, source.Time, 1e-4f);
        Assert.Equal(
            [AudioEventKind.Play, AudioEventKind.Seek, AudioEventKind.Stop, AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.Play, AudioEventKind.Seek],
            Kinds());
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_disabling_stops_everything()
    {
        var template = new GameObject("zombie");
        var voice = template.AddComponent<AudioSource>();
        voice.clip = Clip("zombie_groan", 2f);
        voice.loop = true;

        // The template is not part of the runtime and stays silent; its copy starts the looping
        // clip without a call to Play. The clip object is shared with the template and not copied.
        var copy = _runtime.Instantiate(template).GetComponent<AudioSource>()!;
        copy.PlayOneShot(Clip("hit", 1f));

        Assert.True(copy.IsPlaying);
        Assert.Same(voice.clip, copy.clip);
        // One voice is the looping clip and the other the one-shot, and disabling the object must
        // stop both.
        Assert.Equal(2, _recorder.AliveVoices);

        copy.GameObject.SetActive(false);

        Assert.Equal(0, _recorder.AliveVoices);
        Assert.False(copy.IsPlaying);

        // Enabling the object again starts the clip as it did the first time.
        copy.GameObject.SetActive(true);
        Assert.True(copy.IsPlaying);
    }

    [Fact]
    public void Removed_source_goes_quiet_and_the_system_lets_it_go()
    {
        var source = Source(Clip("music", 10f), loop: true);
        source.Play();
        _host.Step();

        // The voice loops and would never end by itself, so the destroyed source has to stop it;
        // the last event is therefore a Stop and not an End.
        _runtime.Destroy(source.GameObject);
        _host.Step();

        Assert.Equal(0, _recorder.AliveVoices);
        Assert.Equal(AudioEventKind.Stop, _recorder.Events[^1].Kind);
    }

    [Fact]
    public void Without_an_audio_system_sources_stay_silent_and_warn_once()
    {
        var capture = new CaptureLogSink();
        var log = new Log();
        log.AddSink(capture);
        // A separate runtime with no audio system installed, and a log that can be searched for
        // warnings.
        var runtime = new Runtime(seed: 1, log);
        var source = runtime.CreateObject("speaker").AddComponent<AudioSource>();
        source.clip = Clip("coin", 1f);

        source.Play();
        source.PlayOneShot(source.clip);

        Assert.False(source.IsPlaying);
        // Two play calls were made, but only the first may warn, so a game without audio does not
        // flood its log.
        Assert.Single(capture.Warnings);
    }
}
