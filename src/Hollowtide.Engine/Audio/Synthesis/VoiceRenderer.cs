using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hollowtide.Engine.Audio.Synthesis;

/// <summary>
/// Renders one voice: oscillator → drive → high-pass → low-pass → crush → envelope, added into a buffer.
/// Each stage is its own pass over a scratch buffer, so that every loop is short and keeps its state in
/// registers. Pitch, duty and filter cutoffs move at a control rate of one update per 32 frames
/// (0.7 ms), far below what the ear follows. The loops run once, at game start, before tiered
/// compilation would have optimised them, so they ask to be compiled optimised at once.
/// </summary>
internal static class VoiceRenderer
{
    private const int ControlBlock = 32;

    /// <summary>Noise values per oscillator period, so that a noise voice's pitch sets its colour.</summary>
    private const double NoiseValuesPerPeriod = 32;

    [ThreadStatic]
    private static float[]? s_scratch;

    [ThreadStatic]
    private static float[]? s_noteScratch;

    /// <summary>
    /// Adds the notes of a chord, all with one envelope, into <paramref name="output"/>; note i takes seed
    /// <paramref name="seed"/> + i × <paramref name="seedStep"/>. Filters are linear, so when nothing
    /// bends the notes before the envelope (no drive, no crush) the oscillators are summed and filtered
    /// once, which is the same sound for a fraction of the work.
    /// </summary>
    public static void RenderChord(Voice v, ReadOnlySpan<double> frequencies, in Envelope envelope, float gain, uint seed, uint seedStep, Span<float> output, int sampleRate)
    {
        var length = Math.Min(output.Length, envelope.Total);
        var bends = v.drive > 0 || v.crushRate > 0 || v.bitCrush is > 0 and < 16;
        if (frequencies.Length == 1 || bends || length <= 0 || gain == 0f)
        {
            foreach (var frequency in frequencies)
            {
                Render(v, frequency, envelope, gain, seed, output, sampleRate);
                seed += seedStep;
            }

            return;
        }

        var sum = Scratch(ref s_scratch, length);
        var note = Scratch(ref s_noteScratch, length);
        Oscillate(v, frequencies[0], sum, seed, sampleRate);
        for (var i = 1; i < frequencies.Length; i++)
        {
            seed += seedStep;
            Oscillate(v, frequencies[i], note, seed, sampleRate);
            Add(note, sum);
        }

        Finish(v, sum, envelope, gain, output[..length], sampleRate);
    }

    /// <summary>Adds the voice at <paramref name="frequency"/> Hz, scaled by <paramref name="gain"/>, into <paramref name="output"/>.</summary>
    public static void Render(Voice v, double frequency, in Envelope envelope, float gain, uint seed, Span<float> output, int sampleRate)
    {
        var length = Math.Min(output.Length, envelope.Total);
        if (length <= 0 || gain == 0f)
        {
            return;
        }

        var buffer = Scratch(ref s_scratch, length);
        Oscillate(v, frequency, buffer, seed, sampleRate);
        Finish(v, buffer, envelope, gain, output[..length], sampleRate);
    }

    private static Span<float> Scratch(ref float[]? scratch, int length)
    {
        if (scratch is null || scratch.Length < length)
        {
            scratch = new float[Math.Max(length, 4096)];
        }

        return scratch.AsSpan(0, length);
    }

    /// <summary>Every stage after the oscillator, then the envelope into <paramref name="output"/>.</summary>
    private static void Finish(Voice v, Span<float> buffer, in Envelope envelope, float gain, Span<float> output, int sampleRate)
    {
        if (v.drive > 0)
        {
            Drive(buffer, (float)v.drive);
        }

        if (v.highPass > 0)
        {
            Filter(buffer, v.highPass, v.highPassSweep, 0, highPass: true, sampleRate);
        }

        if (v.lowPass > 0)
        {
            Filter(buffer, v.lowPass, v.lowPassSweep, v.resonance, highPass: false, sampleRate);
        }

        if (v.crushRate > 0)
        {
            HoldRate(buffer, v.crushRate / sampleRate);
        }

        if (v.bitCrush is > 0 and < 16)
        {
            Quantize(buffer, 1 << (v.bitCrush - 1));
        }

        envelope.Apply(buffer, output, gain);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(ReadOnlySpan<float> source, Span<float> target)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var from = MemoryMarshal.Cast<float, Vector<float>>(source);
            var to = MemoryMarshal.Cast<float, Vector<float>>(target);
            for (var k = 0; k < from.Length; k++)
            {
                to[k] += from[k];
            }

            i = from.Length * Vector<float>.Count;
        }

        for (; i < source.Length; i++)
        {
            target[i] += source[i];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Oscillate(Voice v, double frequency, Span<float> buffer, uint seed, int sampleRate)
    {
        double rate = sampleRate;
        var nyquistGuard = rate * 0.45;
        var minFrequency = Math.Max(1.0, v.minFrequency);
        var noise = new NoiseState(seed, v.waveform == Waveform.PinkNoise);
        double phase = 0;
        double noisePhase = 1; // a fresh noise value on the first sample

        for (var start = 0; start < buffer.Length; start += ControlBlock)
        {
            var t = start / rate;
            var tp = v.repeat > 0 ? t % v.repeat : t;
            var semitones = (v.slide * tp) + (0.5 * v.slideAccel * tp * tp);
            if (v.jumpTime > 0 && tp >= v.jumpTime)
            {
                semitones += v.jump;
            }

            if (v.vibratoDepth > 0)
            {
                semitones += v.vibratoDepth * Math.Sin(2 * Math.PI * v.vibratoRate * t);
            }

            var f = frequency;
            if (semitones != 0)
            {
                f *= Math.Pow(2.0, semitones / 12.0);
            }

            var dt = Math.Clamp(f, minFrequency, nyquistGuard) / rate;
            var block = buffer.Slice(start, Math.Min(ControlBlock, buffer.Length - start));
            switch (v.waveform)
            {
                case Waveform.Square:
                    Square(block, ref phase, dt, Math.Clamp(v.duty + (v.dutySweep * t), 0.01, 0.99));
                    break;
                case Waveform.Saw:
                    Saw(block, ref phase, dt);
                    break;
                case Waveform.Triangle:
                    Triangle(block, ref phase, dt);
                    break;
                case Waveform.Sine:
                    Sine(block, ref phase, dt);
                    break;
                default:
                    noise.Fill(block, ref noisePhase, dt * NoiseValuesPerPeriod);
                    break;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Square(Span<float> block, ref double phase, double dt, double duty)
    {
        var p = phase;

        // A pulse that is not half high carries a constant offset of 2 × duty − 1; it is taken out so that
        // narrow pulses do not push the mix off centre.
        var offset = (2.0 * duty) - 1.0;
        for (var i = 0; i < block.Length; i++)
        {
            var shifted = p + 1.0 - duty;
            if (shifted >= 1.0)
            {
                shifted -= 1.0;
            }

            block[i] = (float)((p < duty ? 1.0 : -1.0) - offset + PolyBlep(p, dt) - PolyBlep(shifted, dt));
            p += dt;
            if (p >= 1.0)
            {
                p -= 1.0;
            }
        }

        phase = p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Saw(Span<float> block, ref double phase, double dt)
    {
        var p = phase;
        for (var i = 0; i < block.Length; i++)
        {
            block[i] = (float)((2.0 * p) - 1.0 - PolyBlep(p, dt));
            p += dt;
            if (p >= 1.0)
            {
                p -= 1.0;
            }
        }

        phase = p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Triangle(Span<float> block, ref double phase, double dt)
    {
        var p = phase;
        for (var i = 0; i < block.Length; i++)
        {
            // A quarter period on, so that a note starts at zero as a sine does, not with a step from −1.
            var q = p + 0.25;
            if (q >= 1.0)
            {
                q -= 1.0;
            }

            block[i] = (float)(1.0 - (4.0 * Math.Abs(q - 0.5)));
            p += dt;
            if (p >= 1.0)
            {
                p -= 1.0;
            }
        }

        phase = p;
    }

    /// <summary>
    /// Exact at the start of the block, then each sample from the two before it (sin(θ + w) = 2cos(w)·sin(θ)
    /// − sin(θ − w)): three sines a block instead of one a sample, and over 32 samples the error stays
    /// far below what 16 bits hold.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Sine(Span<float> block, ref double phase, double dt)
    {
        var w = 2.0 * Math.PI * dt;
        var theta = 2.0 * Math.PI * phase;
        var previous = Math.Sin(theta - w);
        var current = Math.Sin(theta);
        var twoCos = 2.0 * Math.Cos(w);
        for (var i = 0; i < block.Length; i++)
        {
            block[i] = (float)current;
            var next = (twoCos * current) - previous;
            previous = current;
            current = next;
        }

        var p = phase + (block.Length * dt);
        phase = p - Math.Floor(p);
    }

    /// <summary>Smooths the jump of a square or saw edge over one sample, which removes most of its aliasing.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0.0;
    }

    /// <summary>
    /// Soft saturation: a curve shaped like tanh (x(27 + x²) / (27 + 9x²)) that flattens smoothly to ±1 at
    /// ±3. It costs a few multiplies, so it runs several samples at a time; tanh itself was the dearest
    /// stage of a voice.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drive(Span<float> buffer, float drive)
    {
        var gain = 1f + (drive * 8f);
        var norm = 1f / SoftClip(gain);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            var n = new Vector<float>(norm);
            var limit = new Vector<float>(3f);
            var c27 = new Vector<float>(27f);
            var c9 = new Vector<float>(9f);
            var vectors = MemoryMarshal.Cast<float, Vector<float>>(buffer);
            for (var k = 0; k < vectors.Length; k++)
            {
                var x = Vector.Min(Vector.Max(vectors[k] * g, -limit), limit);
                var x2 = x * x;
                vectors[k] = x * (c27 + x2) / (c27 + (c9 * x2)) * n;
            }

            i = vectors.Length * Vector<float>.Count;
        }

        for (; i < buffer.Length; i++)
        {
            buffer[i] = SoftClip(buffer[i] * gain) * norm;
        }
    }

    private static float SoftClip(float x)
    {
        x = Math.Clamp(x, -3f, 3f);
        var x2 = x * x;
        return x * (27f + x2) / (27f + (9f * x2));
    }

    /// <summary>A state-variable filter in the trapezoidal form, stable at every cutoff and resonance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Filter(Span<float> buffer, double cutoff, double sweep, double resonance, bool highPass, int sampleRate)
    {
        double rate = sampleRate;
        var k = highPass ? Math.Sqrt(2.0) : 2.0 - (2.0 * Math.Clamp(resonance, 0.0, 0.95));
        double s1 = 0, s2 = 0;
        var step = sweep == 0 ? buffer.Length : ControlBlock;
        for (var start = 0; start < buffer.Length; start += step)
        {
            var fc = Math.Clamp(cutoff * Math.Pow(2.0, sweep * start / rate), highPass ? 10.0 : 20.0, rate * 0.45);
            var g = Math.Tan(Math.PI * fc / rate);
            var a1 = 1.0 / (1.0 + (g * (g + k)));
            var a2 = g * a1;
            var a3 = g * a2;
            var block = buffer.Slice(start, Math.Min(step, buffer.Length - start));
            if (highPass)
            {
                HighPassBlock(block, a1, a2, a3, k, ref s1, ref s2);
            }
            else
            {
                LowPassBlock(block, a1, a2, a3, ref s1, ref s2);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LowPassBlock(Span<float> block, double a1, double a2, double a3, ref double s1, ref double s2)
    {
        var z1 = s1;
        var z2 = s2;
        for (var i = 0; i < block.Length; i++)
        {
            var v3 = block[i] - z2;
            var v1 = Math.FusedMultiplyAdd(a1, z1, a2 * v3);
            var v2 = Math.FusedMultiplyAdd(a2, z1, Math.FusedMultiplyAdd(a3, v3, z2));
            z1 = (2.0 * v1) - z1;
            z2 = (2.0 * v2) - z2;
            block[i] = (float)v2;
        }

        s1 = z1;
        s2 = z2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HighPassBlock(Span<float> block, double a1, double a2, double a3, double k, ref double s1, ref double s2)
    {
        var z1 = s1;
        var z2 = s2;
        for (var i = 0; i < block.Length; i++)
        {
            double x = block[i];
            var v3 = x - z2;
            var v1 = Math.FusedMultiplyAdd(a1, z1, a2 * v3);
            var v2 = Math.FusedMultiplyAdd(a2, z1, Math.FusedMultiplyAdd(a3, v3, z2));
            z1 = (2.0 * v1) - z1;
            z2 = (2.0 * v2) - z2;
            block[i] = (float)(x - (k * v1) - v2);
        }

        s1 = z1;
        s2 = z2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HoldRate(Span<float> buffer, double step)
    {
        var phase = 1.0;
        var held = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            phase += step;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                held = buffer[i];
            }

            buffer[i] = held;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Quantize(Span<float> buffer, float levels)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Round(buffer[i] * levels) / levels;
        }
    }

    /// <summary>Seeded white noise (xorshift), optionally coloured pink.</summary>
    private struct NoiseState(uint seed, bool pink)
    {
        private uint _state = ((seed * 2654435761u) ^ 0x6C8E9CF5u) is var s && s != 0 ? s : 1u;
        private float _value;
        private float _p0, _p1, _p2, _p3, _p4, _p5, _p6;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Fill(Span<float> block, ref double phase, double step)
        {
            for (var i = 0; i < block.Length; i++)
            {
                phase += step;
                if (phase >= 1.0)
                {
                    phase -= Math.Floor(phase);
                    _value = Next();
                }

                block[i] = _value;
            }
        }

        private float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            var white = (_state * (1f / 2147483648f)) - 1f;
            if (!pink)
            {
                return white;
            }

            // Paul Kellet's economy filter: close to −3 dB per octave over the audible band.
            _p0 = (0.99886f * _p0) + (white * 0.0555179f);
            _p1 = (0.99332f * _p1) + (white * 0.0750759f);
            _p2 = (0.96900f * _p2) + (white * 0.1538520f);
            _p3 = (0.86650f * _p3) + (white * 0.3104856f);
            _p4 = (0.55000f * _p4) + (white * 0.5329522f);
            _p5 = (-0.7616f * _p5) - (white * 0.0168980f);
            var value = (_p0 + _p1 + _p2 + _p3 + _p4 + _p5 + _p6 + (white * 0.5362f)) * 0.11f;
            _p6 = white * 0.115926f;
            return value;
        }
    }
}
