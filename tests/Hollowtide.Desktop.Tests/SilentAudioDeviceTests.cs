/*
 * Drives the audio device in its silent form, where a clock supplied by the test takes the place
 * of real playback. Tests start voices with Play, move time with Advance, and then ask for
 * position and state by the voice number Play returned. The clock and device are fields, fresh for
 * each test, while the two clips are shared because their lengths are all that matters here.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Raylib.Audio;

namespace Hollowtide.Desktop.Tests;

/// <summary>The device's voices without a sound card: the game's view of its sounds must stay right.</summary>
public sealed class SilentAudioDeviceTests : IDisposable
{
    private static readonly AudioClip s_shot = new("shot", new float[4410], 1, 44100);     // 0.1 s
    /// <summary>
    /// Samples are counted over both channels: 88200 / 2 / 44100 gives 1 s.
    /// </summary>
    private static readonly AudioClip s_song = new("song", new float[88200], 2, 44100);    // 1 s, stereo

    private double _now = 100;
    private readonly RaylibAudioDevice _device;

    /// <summary>
    /// The lambda reads the field at each call, so the device sees every later change to _now.
    /// </summary>
    public SilentAudioDeviceTests() => _device = RaylibAudioDevice.Silent(() => _now);

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// The clock moves before Update, so the update works with the new time. Advance(0) only runs
    /// the update.
    /// </summary>
    private void Advance(double seconds)
    {
        _now += seconds;
        _device.Update();
    }

    [Fact]
    public void One_shots_overlap_and_end_when_played_out()
    {
        var first = _device.Play(s_shot, 1f, loop: false);
        Advance(0.05);
        var second = _device.Play(s_shot, 1f, loop: false);
        Assert.NotEqual(first, second);
        Assert.True(_device.IsPlaying(first) && _device.IsPlaying(second));
        Assert.Equal(0.05f, _device.GetPosition(first), 0.001f);

        // The first voice is now 0.11 s old, past its 0.1 s, while the second is at 0.06 s. The
        // next step takes the second to 0.11 s as well.
        Advance(0.06);
        Assert.False(_device.IsAlive(first));
        Assert.True(_device.IsAlive(second));
        Advance(0.05);
        Assert.Equal(0, _device.VoiceCount);
    }

    [Fact]
    public void Loops_wrap_and_pauses_hold_the_position()
    {
        var song = _device.Play(s_song, 0.5f, loop: true);
        Advance(2.25);
        // Two whole passes drop out of 2.25 s, leaving 0.25 s.
        Assert.Equal(0.25f, _device.GetPosition(song), 0.001f);

        _device.Pause(song);
        Advance(5);
        Assert.True(_device.IsAlive(song));
        Assert.False(_device.IsPlaying(song));
        Assert.Equal(0.25f, _device.GetPosition(song), 0.001f);

        _device.Resume(song);
        Advance(0.5);
        Assert.Equal(0.75f, _device.GetPosition(song), 0.001f);

        // Looping no more: it plays out from where it is.
        _device.SetLoop(song, false);
        // Only the place in the current pass counts, 0.75 s, not the total time played; otherwise
        // the song would end at once. It reaches 0.95 s here and passes its end at 1.05 s in the
        // next step.
        Advance(0.2);
        Assert.Equal(0.95f, _device.GetPosition(song), 0.001f);
        Advance(0.1);
        Assert.False(_device.IsAlive(song));
    }

    [Fact]
    public void Losing_focus_holds_what_sounds_and_keeps_new_one_shots_from_bursting_out_later()
    {
        var song = _device.Play(s_song, 1f, loop: true);
        var paused = _device.Play(s_song, 1f, loop: true);
        Advance(0.3);
        _device.Pause(paused);

        _device.HoldForFocus();
        var shot = _device.Play(s_shot, 1f, loop: false);
        Advance(3);
        Assert.Equal(0.3f, _device.GetPosition(song), 0.001f);
        Assert.True(_device.IsPlaying(song), "held for focus is not paused by the game");
        Assert.False(_device.IsAlive(shot));

        // Release restarts only what the hold had stopped: the song goes from 0.3 s to 0.5 s,
        // while the voice paused by the game stays paused.
        _device.ReleaseForFocus();
        Advance(0.2);
        Assert.Equal(0.5f, _device.GetPosition(song), 0.001f);
        Assert.False(_device.IsPlaying(paused));
        Assert.Equal(0.3f, _device.GetPosition(paused), 0.001f);
    }

    [Fact]
    public void Stopped_and_unknown_voices_are_ignored()
    {
        var shot = _device.Play(s_shot, 1f, loop: false);
        _device.Stop(shot);
        _device.Stop(shot);
        _device.Pause(12345);
        _device.SetPosition(shot, 0.05f);

        Assert.False(_device.IsAlive(shot));
        Assert.Equal(0f, _device.GetPosition(shot));
        // A new voice must not take the stopped one's number, or a caller still holding the old
        // number would control the wrong sound.
        Assert.NotEqual(shot, _device.Play(s_shot, 1f, loop: false));
    }

    [Fact]
    public void Seeking_moves_the_position_within_the_clip()
    {
        var song = _device.Play(s_song, 1f, loop: false);
        _device.SetPosition(song, 0.8f);
        Advance(0.1);
        Assert.Equal(0.9f, _device.GetPosition(song), 0.001f);
        _device.SetPosition(song, 7f);
        // The seek went past the 1 s clip, so an update ends the voice even though no time has
        // passed.
        Advance(0);
        Assert.False(_device.IsAlive(song));
    }
}
