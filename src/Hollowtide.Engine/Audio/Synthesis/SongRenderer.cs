using System.Runtime.CompilerServices;

namespace Hollowtide.Engine.Audio.Synthesis;

/// <summary>
/// Renders a song into one stereo clip that loops without a seam: notes and echoes that ring past the
/// end of the loop are folded back onto its start, just as the next pass of the loop would hear them.
/// </summary>
public static class SongRenderer
{
    /// <summary>On a loop, echoes are carried round until they fall below this share of the first one.</summary>
    private const double EchoFloor = 0.0001;

    /// <summary>Takes of noise a noise instrument cycles through.</summary>
    private const int NoiseTakes = 4;

    public static AudioClip Render(Song song, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(song);
        var mix = RenderMix(song, sampleRate, loops: 1, wrap: true);
        Synthesizer.Normalize(mix, (float)song.volume);
        return AudioClip.Adopt(song.Name, mix, 2, sampleRate, song.traits);
    }

    /// <summary>The loop's length in frames at <paramref name="sampleRate"/>.</summary>
    public static int LoopFrames(Song song, int sampleRate) => Envelope.Frames(song.LoopLength, sampleRate);

    /// <summary>
    /// Renders <paramref name="loops"/> passes of the song, not normalised. With <paramref name="wrap"/> the
    /// buffer is circular; without it, sound past the end is cut, as when the song is played once through.
    /// </summary>
    internal static float[] RenderMix(Song song, int sampleRate, int loops, bool wrap)
    {
        var loopFrames = LoopFrames(song, sampleRate);
        var frames = loopFrames * loops;
        var dry = new float[frames * 2];
        if (frames == 0)
        {
            return dry;
        }

        var send = song.echoSteps > 0 ? new float[frames] : null;
        var stepSeconds = song.StepLength;

        // First place every note. A pattern plays the same few notes and chords again and again, so each
        // distinct one is rendered once; those renders are independent and run side by side, then mix in order.
        var placements = new List<Placement>();
        var jobs = new List<RenderJob>();
        var jobIndex = new Dictionary<(Instrument Instrument, string Chord, int Held, int Take), int>();
        foreach (var instrument in song.Instruments)
        {
            if (instrument.PatternSteps <= 0 || instrument.Notes.Count == 0)
            {
                continue;
            }

            var isNoise = instrument.waveform is Waveform.Noise or Waveform.PinkNoise;

            // Constant-power pan: the centre is 3 dB down on each side rather than 6.
            var angle = (Math.Clamp(instrument.pan, -1, 1) + 1) * Math.PI / 4;
            var left = (float)(Math.Cos(angle) * instrument.volume);
            var right = (float)(Math.Sin(angle) * instrument.volume);
            // The send is mono; at echo 1 each repeat is as loud on its side as the instrument heard from the centre.
            var echo = send is null ? 0f : (float)(instrument.echo * instrument.volume * Math.Sqrt(0.5));
            var chords = Chords(instrument);
            var repeats = Math.Max(1, song.LoopSteps / instrument.PatternSteps);
            for (var loop = 0; loop < loops; loop++)
            {
                for (var rep = 0; rep < repeats; rep++)
                {
                    for (var c = 0; c < chords.Count; c++)
                    {
                        var chord = chords[c];
                        var step = (rep * instrument.PatternSteps) + chord.Step;
                        var startSeconds = (step * stepSeconds) + (step % 2 == 1 ? song.swing * stepSeconds : 0);
                        var start = (loop * loopFrames) + Envelope.Frames(startSeconds, sampleRate);
                        var held = Envelope.Frames(chord.Steps * stepSeconds * instrument.gate, sampleRate);

                        // Noise hits cycle through a few takes so that a run of them is not one sound repeated;
                        // the take follows the note's place in the loop, not the pass, so every pass sounds alike.
                        var take = isNoise ? ((rep * chords.Count) + c) % NoiseTakes : 0;
                        var key = (instrument, chord.Key, held, take);
                        if (!jobIndex.TryGetValue(key, out var job))
                        {
                            job = jobs.Count;
                            jobs.Add(new RenderJob(instrument, chord.Midis, held, take));
                            jobIndex[key] = job;
                        }

                        placements.Add(new Placement(job, start, left * chord.Velocity, right * chord.Velocity, echo * chord.Velocity));
                    }
                }
            }
        }

        var voices = new float[jobs.Count][];
        Parallel.For(0, jobs.Count, i => voices[i] = RenderChord(jobs[i], sampleRate));

        foreach (var p in placements)
        {
            AddStereo(dry, voices[p.Job], p.Start, wrap, p.Left, p.Right);
            if (p.Echo > 0)
            {
                AddMono(send!, voices[p.Job], p.Start, wrap, p.Echo);
            }
        }

        if (send is not null)
        {
            AddEchoes(dry, send, Envelope.Frames(song.echoSteps * stepSeconds, sampleRate), Math.Clamp(song.echoFeedback, 0, 0.9), wrap);
        }

        return dry;
    }

    /// <summary>Groups notes that start and end together (a chord) so that they render and mix as one voice.</summary>
    private static List<Chord> Chords(Instrument instrument)
    {
        var chords = new List<Chord>();
        var notes = instrument.Notes;
        for (var i = 0; i < notes.Count;)
        {
            var first = notes[i];
            var end = i + 1;
            while (end < notes.Count && notes[end].Step == first.Step && notes[end].Steps == first.Steps && notes[end].Velocity == first.Velocity)
            {
                end++;
            }

            var midis = new int[end - i];
            for (var k = 0; k < midis.Length; k++)
            {
                midis[k] = notes[i + k].Midi + instrument.transpose;
            }

            chords.Add(new Chord(first.Step, first.Steps, first.Velocity, midis, string.Join(',', midis)));
            i = end;
        }

        return chords;
    }

    private static float[] RenderChord(RenderJob job, int sampleRate)
    {
        var envelope = Envelope.ForNote(job.Instrument, job.Held, sampleRate);
        var voice = new float[envelope.Total];
        var seed = (uint)job.Instrument.seed + ((uint)job.Take * 7919u);
        Span<double> frequencies = stackalloc double[job.Midis.Length];
        for (var i = 0; i < frequencies.Length; i++)
        {
            frequencies[i] = Notes.Frequency(job.Midis[i]);
        }

        VoiceRenderer.RenderChord(job.Instrument, frequencies, envelope, 1f, seed, 104729u, voice, sampleRate);
        return voice;
    }

    /// <summary>Adds a mono voice into an interleaved stereo buffer from frame <paramref name="start"/>, folding or cutting what runs past its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddStereo(float[] target, float[] voice, int start, bool wrap, float left, float right)
    {
        var frames = target.Length / 2;
        if (!wrap && start >= frames)
        {
            return;
        }

        var done = 0;
        var at = start % frames;
        while (done < voice.Length)
        {
            var count = Math.Min(voice.Length - done, frames - at);
            var source = voice.AsSpan(done, count);
            var destination = target.AsSpan(at * 2, count * 2);
            for (var j = 0; j < source.Length; j++)
            {
                destination[j * 2] += source[j] * left;
                destination[(j * 2) + 1] += source[j] * right;
            }

            done += count;
            if (!wrap)
            {
                return;
            }

            at = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddMono(float[] target, float[] voice, int start, bool wrap, float gain)
    {
        var frames = target.Length;
        if (!wrap && start >= frames)
        {
            return;
        }

        var done = 0;
        var at = start % frames;
        while (done < voice.Length)
        {
            var count = Math.Min(voice.Length - done, frames - at);
            var source = voice.AsSpan(done, count);
            var destination = target.AsSpan(at, count);
            for (var j = 0; j < source.Length; j++)
            {
                destination[j] += source[j] * gain;
            }

            done += count;
            if (!wrap)
            {
                return;
            }

            at = 0;
        }
    }

    /// <summary>
    /// Ping-pong echoes of the mono send: the first comes <paramref name="delayFrames"/> later on the right,
    /// each next one <paramref name="feedback"/> times as loud on the other side. A feedback delay line
    /// runs over the buffer; on a loop it goes round until the echoes carried over from earlier passes
    /// have died away, and only the last time round is added to the mix.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddEchoes(float[] mix, float[] send, int delayFrames, double feedback, bool wrap)
    {
        var frames = send.Length;
        if (delayFrames <= 0)
        {
            return;
        }

        var passes = 1;
        if (wrap)
        {
            var echoesToFade = feedback > 0 ? Math.Log(EchoFloor) / Math.Log(feedback) : 1;
            passes = 1 + (int)Math.Ceiling(echoesToFade * delayFrames / frames);
        }

        var fb = (float)feedback;
        var lineLeft = new float[delayFrames];
        var lineRight = new float[delayFrames];
        var tap = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            var last = pass == passes - 1;
            for (var i = 0; i < frames; i++)
            {
                var from = i - delayFrames;
                var input = 0f;
                if (from >= 0)
                {
                    input = send[from];
                }
                else if (wrap)
                {
                    input = send[((from % frames) + frames) % frames];
                }

                // The line holds the echo of one delay ago; left and right swap at each repeat.
                var right = input + (fb * lineLeft[tap]);
                var left = fb * lineRight[tap];
                lineLeft[tap] = left;
                lineRight[tap] = right;
                if (++tap == delayFrames)
                {
                    tap = 0;
                }

                if (last)
                {
                    mix[i * 2] += left;
                    mix[(i * 2) + 1] += right;
                }
            }
        }
    }

    private readonly record struct Chord(int Step, int Steps, float Velocity, int[] Midis, string Key);

    private readonly record struct RenderJob(Instrument Instrument, int[] Midis, int Held, int Take);

    private readonly record struct Placement(int Job, int Start, float Left, float Right, float Echo);
}
