/*
 * Renders small songs built in code and checks the samples against timing and levels worked out by
 * hand. SongRenderer.Render gives the finished looping clip, while RenderMix also takes the number
 * of passes and whether sound ringing past the end is folded back onto the start. Both give
 * interleaved stereo, so frame f has its left sample at 2f and its right at 2f + 1. Where no exact
 * value is at hand, a test renders the same music in two ways and compares them.
 */
using Hollowtide.Engine.Audio.Synthesis;
using static Hollowtide.Engine.Tests.Audio.SignalChecks;

namespace Hollowtide.Engine.Tests.Audio;

public class SongRendererTests
{
    private static Song OneNoteSong(int step, string note = "A3", int beatsPerBar = 4, double tempo = 120, double swing = 0)
    {
        var song = new Song("one") { tempo = tempo, bars = 1, beatsPerBar = beatsPerBar, swing = swing };
        // The pattern is made as long as the loop, so the note sounds once and is not repeated.
        // The short release keeps it from ringing on.
        var lead = new Instrument("lead") { waveform = Waveform.Square, release = 0.01, PatternSteps = song.LoopSteps };
        Assert.True(Notes.TryParse(note, out var midi));
        lead.Notes.Add(new NoteEvent(step, 1, midi, 1f));
        song.Instruments.Add(lead);
        return song;
    }

    /// <summary>
    /// Halving the sample index gives the frame, whichever channel sounds first. The comparison
    /// with exact zero relies on the frames before the note being untouched; -1 means the whole
    /// render is silent.
    /// </summary>
    private static int FirstSoundingFrame(ReadOnlySpan<float> stereo)
    {
        for (var i = 0; i < stereo.Length; i++)
        {
            if (stereo[i] != 0f)
            {
                return i / 2;
            }
        }

        return -1;
    }

    [Theory]
    [InlineData(120, 4, 4, 4)]
    [InlineData(80, 8, 4, 4)]
    [InlineData(140, 8, 4, 4)]
    [InlineData(90, 3, 3, 2)]
    [InlineData(173, 1, 7, 8)]
    public void Loop_lasts_bars_times_beats_at_the_tempo(double tempo, int bars, int beatsPerBar, int stepsPerBeat)
    {
        var song = OneNoteSong(0);
        song.tempo = tempo;
        song.bars = bars;
        song.beatsPerBar = beatsPerBar;
        song.stepsPerBeat = stepsPerBeat;

        var clip = SongRenderer.Render(song);

        // Steps per beat has no part in the length: it divides a beat without stretching it. At
        // 173 BPM one bar of 7 beats lasts 420 / 173 = 2.4277 s, which rounds to 107064 frames.
        var seconds = bars * beatsPerBar * 60.0 / tempo;
        Assert.Equal((int)Math.Round(seconds * 44100), clip.SampleFrames);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(seconds, clip.Length, 1.0 / 44100);
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(4, 0.0)]
    [InlineData(5, 0.0)]
    [InlineData(5, 0.5)]
    [InlineData(6, 0.5)]
    public void Notes_start_on_their_step_and_swing_delays_every_second_step(int step, double swing)
    {
        var song = OneNoteSong(step, swing: swing);

        var start = FirstSoundingFrame(SongRenderer.Render(song).Samples);

        // At 120 BPM with four steps to a beat, a step lasts 0.125 s. Step 5 with swing 0.5 starts
        // at 0.625 + 0.0625 = 0.6875 s, about frame 30319, while step 6 stays at 0.75 s.
        var stepSeconds = 60.0 / 120 / 4;
        var expected = (step * stepSeconds) + (step % 2 == 1 ? swing * stepSeconds : 0);
        Assert.InRange(start, (int)Math.Round(expected * 44100) - 1, (int)Math.Round(expected * 44100) + 1);
    }

    [Fact]
    public void Loop_has_no_seam_even_with_notes_and_echoes_ringing_past_its_end()
    {
        var song = new Song("seam") { tempo = 150, bars = 1, echoSteps = 3, echoFeedback = 0.6 };
        var pad = new Instrument("pad") { waveform = Waveform.Saw, attack = 0.05, release = 0.8, lowPass = 1200, echo = 0.5, pan = -0.5, PatternSteps = 16 };
        // The note starts at step 12 and holds for 4, ending right on the loop's end at step 16,
        // so its 0.8 s release and its echoes ring past it.
        pad.Notes.Add(new NoteEvent(12, 4, 57, 1f));
        var hat = new Instrument("hat") { waveform = Waveform.Noise, hitNote = 108, decay = 0.05, sustainLevel = 0, PatternSteps = 4 };
        hat.Notes.Add(new NoteEvent(2, 1, 108, 0.6f));
        song.Instruments.Add(pad);
        song.Instruments.Add(hat);

        // The sixth pass is the one compared. Echoes come every 0.3 s at 0.6 of the one before, so
        // what a longer run-up would have added is at least 8 s old by then: some 26 echoes, or
        // about 2 millionths of its level, far under the tolerance.
        const int passes = 6;
        var loop = SongRenderer.RenderMix(song, 44100, loops: 1, wrap: true);
        var playedOn = SongRenderer.RenderMix(song, 44100, loops: passes, wrap: false);

        // The loop must sound exactly like a pass of the song played on and on, once the echoes of the
        // first passes have settled.
        var middle = playedOn.AsSpan(loop.Length * (passes - 1), loop.Length);
        var worst = 0f;
        for (var i = 0; i < loop.Length; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(loop[i] - middle[i]));
        }

        Assert.True(worst < 1e-3f * Peak(loop), $"loop differs from a middle pass by {worst}");
        // No note starts at step 0, so a first sample that isn't zero has to come from the folded
        // tail.
        Assert.True(Math.Abs(loop[0]) > 1e-4f, "the tail should have been folded onto the start");
    }

    [Fact]
    public void Short_pattern_repeats_to_fill_the_loop()
    {
        var song = new Song("repeat") { bars = 2 };
        var bass = new Instrument("bass") { waveform = Waveform.Triangle, release = 0.02, PatternSteps = 16 };
        bass.Notes.Add(new NoteEvent(0, 2, 40, 1f));
        bass.Notes.Add(new NoteEvent(8, 2, 47, 1f));
        song.Instruments.Add(bass);

        var samples = SongRenderer.Render(song).Samples;

        var half = samples.Length / 2;
        // The last note of the pattern ends at step 10 with a 20 ms release, so it has died away
        // before step 16 and the halves can match bit for bit.
        Assert.True(samples[..half].SequenceEqual(samples[half..]));
        // Two silent halves would be equal as well, so the level is checked too.
        Assert.True(Rms(samples[..half]) > 0.01);
    }

    [Fact]
    public void Pan_moves_an_instrument_to_one_side()
    {
        var song = OneNoteSong(0);
        song.Instruments[0].pan = -1;

        var samples = SongRenderer.Render(song).Samples;

        var left = 0.0;
        var right = 0.0;
        for (var i = 0; i < samples.Length; i += 2)
        {
            left += Math.Abs(samples[i]);
            right += Math.Abs(samples[i + 1]);
        }

        // The limit is relative to the left side, so loudness does not matter. Being strict, it
        // also fails a silent render, where both sums are 0.
        Assert.True(right < left * 1e-6);
    }

    [Fact]
    public void Echo_repeats_a_hit_each_delay_quieter_and_on_alternate_sides()
    {
        var song = new Song("echo") { tempo = 120, bars = 2, echoSteps = 4, echoFeedback = 0.5 };
        // The 20 ms decay to a sustain of 0 keeps the hit inside the 50 ms that Energy sums, and a
        // pattern as long as the loop keeps a second hit from landing among the echoes.
        var click = new Instrument("click") { waveform = Waveform.Sine, attack = 0, decay = 0.02, sustainLevel = 0, release = 0, echo = 1, PatternSteps = song.LoopSteps };
        click.Notes.Add(new NoteEvent(0, 1, 81, 1f));
        song.Instruments.Add(click);

        var mix = SongRenderer.RenderMix(song, 44100, loops: 1, wrap: false);

        // Echo k arrives k × 0.5 s later: odd ones on the right, even ones on the left, each half the last.
        double Energy(int channel, double from)
        {
            var sum = 0.0;
            for (var f = (int)(from * 44100); f < (int)((from + 0.05) * 44100); f++)
            {
                sum += Math.Abs(mix[(f * 2) + channel]);
            }

            return sum;
        }

        // Four steps at 120 BPM are 0.5 s. With echo at 1 the first repeat is as loud as the hit;
        // the feedback of 0.5 then gives half at 1.0 s and a quarter at 1.5 s. For the first two
        // repeats the opposite side must be nearly silent.
        var dry = Energy(0, 0);
        Assert.Equal(dry, Energy(1, 0.5), dry * 0.01);
        Assert.True(Energy(0, 0.5) < dry * 1e-3);
        Assert.Equal(dry * 0.5, Energy(0, 1.0), dry * 0.01);
        Assert.True(Energy(1, 1.0) < dry * 1e-3);
        Assert.Equal(dry * 0.25, Energy(1, 1.5), dry * 0.01);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    public void Chord_sounds_as_its_notes_played_by_separate_instruments(double drive)
    {
        // Distorting a sum is not the same as summing distorted notes, so with drive at 0.5 the
        // two renders match only if the drive works on each note separately. The case without
        // drive tests the filters and vibrato by themselves.
        Instrument Pad(string name) => new(name)
        {
            waveform = Waveform.Saw, lowPass = 900, lowPassSweep = -1, resonance = 0.5, highPass = 80, vibratoDepth = 0.2,
            drive = drive, release = 0.3, PatternSteps = 16,
        };

        var chord = new Song("chord") { tempo = 120, bars = 1 };
        var pad = Pad("pad");
        int[] midis = [57, 60, 64];
        foreach (var midi in midis)
        {
            pad.Notes.Add(new NoteEvent(2, 8, midi, 1f));
        }

        chord.Instruments.Add(pad);
        var apart = new Song("apart") { tempo = 120, bars = 1 };
        foreach (var midi in midis)
        {
            var one = Pad($"n{midi}");
            one.Notes.Add(new NoteEvent(2, 8, midi, 1f));
            apart.Instruments.Add(one);
        }

        var together = SongRenderer.RenderMix(chord, 44100, loops: 1, wrap: true);
        var separate = SongRenderer.RenderMix(apart, 44100, loops: 1, wrap: true);

        var worst = 0f;
        for (var i = 0; i < together.Length; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(together[i] - separate[i]));
        }

        // Float sums can differ in their last bits with the order of adding, so the difference is
        // held to a ten-thousandth of the peak instead of to zero.
        Assert.InRange(worst, 0f, Peak(separate) * 1e-4f);
    }
}
