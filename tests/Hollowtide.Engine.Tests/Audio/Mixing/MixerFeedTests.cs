/*
 * Checks the hand-over between a thread that posts sound commands and the mixer that carries them
 * out at render time. Play, Stop and the like go into a bounded queue; Render or ApplyWaiting
 * drains it into the Mixer, and EndFrame marks where one game frame's plays stop merging. The
 * tests take both roles on one thread, so what has been applied at each assertion is exact.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Audio.Mixing;
using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Tests.Audio.Mixing;

/// <summary>The game thread's commands reaching the mix that another thread renders.</summary>
public sealed class MixerFeedTests
{
    private const int Rate = 44100;
    private const int BufferFrames = 1024;

    private static readonly AudioClip s_shot = Tone("shot", 0.5f);
    private static readonly AudioClip s_hum = Tone("hum", 2f);

    private static AudioClip Tone(string name, float seconds) =>
        new(name, Enumerable.Range(0, (int)(seconds * Rate)).Select(f => 0.5f * MathF.Sin(f * 0.07f)).ToArray()) { Traits = PlayTraits.Effect };

    /// <summary>
    /// Renders one stereo buffer of 1024 frames, about 23 ms, which also applies whatever is
    /// waiting, so a call whose result is dropped still moves the mix on.
    /// </summary>
    private static float Peak(MixerFeed feed)
    {
        var buffer = new float[BufferFrames * 2];
        feed.Render(buffer);
        return SignalChecks.Peak(buffer);
    }

    [Fact]
    public void What_the_game_posts_is_heard_in_the_next_buffer_and_nothing_reaches_the_mix_before_it_is_rendered()
    {
        var feed = new MixerFeed(new Mixer(), log: null);
        Assert.Equal(0f, Peak(feed));

        feed.Play(1, s_hum, 1f, loop: true, muted: false);
        feed.Play(2, s_shot, 1f, loop: false, muted: false);
        feed.EndFrame();
        // Posting leaves the mixer alone: its own thread applies the commands when it renders.
        Assert.Equal(0, feed.Mixer.VoiceCount);
        var playing = Peak(feed);
        Assert.True(playing > 0.05f, $"peak {playing}");
        Assert.Equal(2, feed.Mixer.VoiceCount);

        feed.Pause(1);
        feed.Stop(2);
        // The result is thrown away because the end of the voices can still sound in this buffer;
        // the next one has to be quiet.
        Peak(feed);
        Assert.True(Peak(feed) < 1e-4f, "paused and stopped voices are silent from the next buffers");

        feed.Resume(1);
        Assert.True(Peak(feed) > 0.001f, "the paused loop comes back");
        feed.SetMuted(1, true);
        feed.Stop(1);
        // Commands for voices that are gone or were never made change nothing.
        feed.SetVolume(1, 1f);
        feed.Seek(7, 0.5f);
        Peak(feed);
        Assert.True(Peak(feed) < 1e-4f);
    }

    [Fact]
    public void Plays_of_one_clip_posted_in_one_frame_merge_as_they_do_on_a_mixer_of_the_frame_s_own_thread()
    {
        var feed = new MixerFeed(new Mixer(), log: null);
        feed.Play(1, s_shot, 1f, loop: false, muted: false);
        feed.Play(2, s_shot, 1f, loop: false, muted: false);
        feed.EndFrame();
        // This play follows the frame mark but reaches the mixer in the same render as the first
        // two. Two voices result, 1 and 2 as one and 3 alone, so the mark has to keep its place
        // among the commands.
        feed.Play(3, s_shot, 1f, loop: false, muted: false);
        Peak(feed);
        Assert.Equal(2, feed.Mixer.VoiceCount);
    }

    [Fact]
    public void A_full_queue_drops_with_one_warning_never_waits_and_takes_commands_again_once_drained()
    {
        var log = new Log();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        var feed = new MixerFeed(new Mixer(), log, capacity: 8);
        for (var i = 0; i < 20; i++)
        {
            feed.SetVolume(1, 0.5f);
        }

        // Nothing drains the queue during the loop, so 8 of the 20 posts fit and 12 are refused,
        // yet the log gets a single warning.
        Assert.Equal(12, feed.Dropped);
        Assert.Single(sink.Warnings, w => w.Contains("queue", StringComparison.Ordinal));

        feed.ApplyWaiting();
        feed.Play(1, s_hum, 1f, loop: true, muted: false);
        Assert.True(Peak(feed) > 0.001f);
        Assert.Equal(12, feed.Dropped);
    }

    [Fact]
    public void Posting_a_frame_of_commands_allocates_nothing_on_the_game_thread()
    {
        var feed = new MixerFeed(new Mixer(), log: null);
        var bytes = AllocationMeter.LeastBytesPerWindow(() =>
        {
            // Nothing is rendered inside the window, so the default capacity must hold these 40 ×
            // 3 commands for as many windows as the meter runs; a smaller one would show up in
            // Dropped.
            for (var voice = 1; voice <= 40; voice++)
            {
                feed.Play(voice, s_shot, 1f, loop: false, muted: false);
                feed.SetVolume(voice, 0.5f);
                feed.Stop(voice);
            }

            feed.EndFrame();
        });
        Assert.Equal(0, bytes);
        Assert.Equal(0, feed.Dropped);
    }
}
