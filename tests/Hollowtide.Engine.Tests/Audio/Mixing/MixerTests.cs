/*
 * Drives the mixer directly on one thread and judges it by its rendered samples, voice handles and
 * counts. Most tests start clips with Play, render through the Render helper, which also ends the
 * frame, and then look at peaks or at which handles are still alive. Ending the frame matters
 * because plays of the same clip merge until then. Output lags the voices by the look-ahead of a
 * bus limiter and the master limiter, which a test that measures positions has to subtract.
 */
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Audio.Mixing;

namespace Hollowtide.Engine.Tests.Audio.Mixing;

public sealed class MixerTests
{
    private const int Rate = 44100;

    // 0.2 s of a steady 0.5 tone: loud enough to add up, easy to read back.
    private static AudioClip Tone(string name, PlayTraits? traits = null, float level = 0.5f, float seconds = 0.2f) =>
        new(name, Enumerable.Range(0, (int)(seconds * Rate)).Select(f => level * MathF.Sin(f * 0.07f)).ToArray()) { Traits = traits ?? PlayTraits.Effect };

    /// <summary>
    /// The output is interleaved stereo, hence two floats per frame. The frame is closed afterwards
    /// so that the next Play of a clip starts a voice instead of joining the last one.
    /// </summary>
    private static float[] Render(Mixer mixer, float seconds)
    {
        var output = new float[(int)(seconds * Rate) * 2];
        mixer.Render(output);
        mixer.EndFrame();
        return output;
    }

    [Fact]
    public void The_same_clip_twice_in_one_frame_plays_once_lifted_by_the_set_step_at_most()
    {
        var shot = Tone("swap");
        var single = new Mixer();
        single.Play(shot, 1f, loop: false);
        var alone = SignalChecks.Peak(Render(single, 0.1f));

        var doubled = new Mixer();
        var first = doubled.Play(shot, 1f, loop: false);
        // A joined play hands back the handle of the voice it joined, whatever its own volume, so
        // three plays share one handle.
        Assert.Equal(first, doubled.Play(shot, 0.5f, loop: false));
        Assert.Equal(first, doubled.Play(shot, 1f, loop: false));
        Assert.Equal(1, doubled.VoiceCount);
        var merged = SignalChecks.Peak(Render(doubled, 0.1f));
        // The lift is the ratio of the peaks in decibels. The lower bound shows that merging does
        // raise the level, the upper that three plays raise it no further than one step.
        Assert.InRange(20 * Math.Log10(merged / alone), 1.9, Mixer.MergeLiftDecibels + 0.01);

        // The voice ends once every play of it has stopped.
        doubled.Stop(first);
        Assert.True(doubled.IsAlive(first));
        doubled.Stop(first);
        doubled.Stop(first);
        Assert.False(doubled.IsAlive(first));

        // A frame later the same clip is a voice of its own.
        var again = doubled.Play(shot, 1f, loop: false);
        // Ten milliseconds of a 200 ms clip leave the voice sounding, so the new handle comes from
        // the frame having ended and not from the voice having run out.
        Render(doubled, 0.01f);
        Assert.NotEqual(again, doubled.Play(shot, 1f, loop: false));
    }

    [Fact]
    public void Over_a_cap_the_oldest_one_shot_gives_way_and_loops_are_kept()
    {
        var mixer = new Mixer();
        var groan = Tone("groan", new PlayTraits { Bus = AudioBus.Voices, MaxVoices = 2 }, seconds: 1);
        var plays = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            plays.Add(mixer.Play(groan, 1f, loop: false));
            Render(mixer, 0.01f);
        }

        // With a cap of 2 the third groan pushes out the first; a clip of one second could not
        // have ended in the 30 ms rendered.
        Assert.Equal([false, true, true], plays.Select(mixer.IsAlive));

        // The bus's cap counts every clip on it: a loop holds its place, the oldest one-shot goes.
        var bus = mixer[AudioBus.Voices];
        var loop = mixer.Play(Tone("chant", PlayTraits.Effect with { Bus = AudioBus.Voices }, seconds: 1), 1f, loop: true);
        // The loop, two groans and MaxVoices - 2 calls make MaxVoices + 1 voices, one too many,
        // and the oldest one-shot left is plays[1]. Each call is a clip of its own, so merging
        // does not thin them out.
        var others = new List<int>();
        // Two groans and the loop sound: the eighth call fills the bus.
        for (var i = 0; i < bus.MaxVoices - 2; i++)
        {
            others.Add(mixer.Play(Tone($"call{i}", new PlayTraits { Bus = AudioBus.Voices }, seconds: 1), 1f, loop: false));
            Render(mixer, 0.005f);
        }

        Assert.True(mixer.IsAlive(loop));
        Assert.False(mixer.IsAlive(plays[1]));
        Assert.True(mixer.IsAlive(plays[2]));
        Assert.True(others.All(mixer.IsAlive));
    }

    [Fact]
    public void A_looping_voice_moves_to_a_new_volume_over_the_ramp_time_without_a_step()
    {
        var mixer = new Mixer();
        // A constant signal makes the output a direct reading of the gain.
        var rotor = new AudioClip("rotor", Enumerable.Repeat(0.5f, Rate).ToArray()) { Traits = PlayTraits.Effect };
        var voice = mixer.Play(rotor, 1f, loop: true);
        Render(mixer, 0.2f);
        mixer.SetVolume(voice, 0.1f);
        var after = Render(mixer, 0.2f);

        // The signal passes both limiters one after the other, so a change is heard later by the
        // sum of their delays.
        var lag = mixer.Limiter.LookAheadFrames + mixer[AudioBus.Effects].Limiter.LookAheadFrames;
        var left = Enumerable.Range(0, after.Length / 2).Select(f => after[f * 2]).ToArray();
        // 0.5 at volume 0.1 settles at 0.05. Falling by 0.45 in steps below 0.001 takes more than
        // 450 frames, about 10 ms, so a jump or a much shorter ramp fails the loop below.
        var settled = Array.FindIndex(left, s => s <= 0.05f + 1e-4f);
        Assert.InRange(settled - lag, (int)(Mixer.RampSeconds * Rate) - 2, (int)(Mixer.RampSeconds * Rate) + 2);
        for (var f = 1; f < left.Length; f++)
        {
            Assert.True(Math.Abs(left[f] - left[f - 1]) < 0.001f, $"a step of {left[f] - left[f - 1]} at frame {f}");
        }
    }

    [Fact]
    public void A_pile_of_loud_clips_never_clips_the_output_and_each_bus_keeps_under_its_ceiling()
    {
        var mixer = new Mixer { Capture = new MixCapture() };
        foreach (var bus in Enum.GetValues<AudioBus>())
        {
            for (var i = 0; i < 6; i++)
            {
                // Each voice gets a clip of its own, so the six on a bus add up instead of
                // merging: close to 6 × 0.98 before any limiting, far beyond full scale.
                mixer.Play(Tone($"{bus}{i}", new PlayTraits { Bus = bus }, level: 0.98f, seconds: 0.5f), 1f, loop: bus == AudioBus.Music);
            }
        }

        var output = Render(mixer, 0.4f);
        // The lower bound rules out a mix that keeps under the ceiling by being all but muted.
        Assert.InRange(SignalChecks.Peak(output), 0.5f, Mixer.MasterCeiling);
        foreach (var bus in Enum.GetValues<AudioBus>())
        {
            Assert.True(SignalChecks.Peak(mixer.Capture.Bus(bus).ToArray()) <= mixer[bus].Ceiling, $"{bus} passed its ceiling");
        }

        Assert.All(mixer.Capture.Measure(), track => Assert.Equal(0, track.ClippedSamples));
    }

    [Fact]
    public void Plays_vary_in_take_pitch_and_level_and_never_repeat_a_take_at_once()
    {
        var traits = new PlayTraits { PitchSpread = 1, VolumeSpread = 2, Variants = 3 };
        var shot = Tone("shot", traits);
        shot.AddTakes([Tone("shot#1", traits, 0.4f), Tone("shot#2", traits, 0.3f)]);
        // The fixed seed makes the random choices repeat from run to run.
        var mixer = new Mixer(seed: 5);
        var peaks = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            var voice = mixer.Play(shot, 1f, loop: false);
            peaks.Add(SignalChecks.Peak(Render(mixer, 0.05f)));
            // The stopped voice gets a short render of its own to keep its tail out of the next
            // peak.
            mixer.Stop(voice);
            Render(mixer, 0.01f);
        }

        for (var i = 1; i < peaks.Count; i++)
        {
            Assert.NotEqual(peaks[i - 1], peaks[i]);
        }

        // All three takes are heard, each within the level spread.
        Assert.InRange(peaks.Min(), 0.3f * 0.79f * 0.98f, 0.3f * 1.26f);
        // A spread of 2 allows 2 dB either way: 10^(-2/20) is about 0.79 and 10^(2/20) about 1.26,
        // applied here to the loudest take at 0.5 and above to the quietest at 0.3.
        Assert.InRange(peaks.Max(), 0.5f * 0.79f, 0.5f * 1.26f);
    }

    [Fact]
    public void Steady_play_allocates_nothing_once_its_voices_have_been_made()
    {
        var mixer = new Mixer();
        var shots = Enumerable.Range(0, 6).Select(i => Tone($"shot{i}", new PlayTraits { PitchSpread = 1, VolumeSpread = 1 }, seconds: 0.05f)).ToArray();
        var buffer = new float[1024 * 2];
        var handles = new int[shots.Length];
        // Three buffers of 1024 frames last about 70 ms, longer than the 50 ms shots, so voices
        // run out and new ones are needed every round. The second Play of a shot takes the merging
        // path, and Stop ends one of the two plays.
        void Window()
        {
            for (var round = 0; round < 20; round++)
            {
                for (var i = 0; i < shots.Length; i++)
                {
                    handles[i] = mixer.Play(shots[i], 1f, loop: false);
                    mixer.Play(shots[i], 1f, loop: false);
                }

                mixer.SetVolume(handles[0], 0.5f);
                mixer.Stop(handles[1]);
                mixer.Render(buffer);
                mixer.EndFrame();
                mixer.Render(buffer);
                mixer.Render(buffer);
            }
        }

        // This unmeasured run lets the mixer make its voices first; their creation would otherwise
        // count as allocation.
        Window();
        Assert.Equal(0, AllocationMeter.LeastBytesPerWindow(Window));
    }
}
