using System.Runtime.CompilerServices;

namespace Hollowtide.Engine.Audio.Synthesis;

/// <summary>
/// A level over time in frames: rise over the attack to 1 + punch, fall from there to the sustain level
/// over the decay while the gate is held, then a release to silence. Falls are curved (squared) as plucked
/// and struck sounds fade.
/// </summary>
internal readonly struct Envelope
{
    private readonly int _attack;
    private readonly int _gate;
    private readonly int _decay;
    private readonly float _sustainLevel;
    private readonly float _punch;
    private readonly int _release;
    private readonly float _releaseFrom;
    private readonly float _attackTo;

    public Envelope(int attack, int gate, int decay, float sustainLevel, float punch, int release)
    {
        _attack = Math.Max(0, attack);
        _gate = Math.Max(0, gate);
        _decay = Math.Max(0, decay);
        _sustainLevel = sustainLevel;
        _punch = punch;
        _release = Math.Max(0, release);
        if (sustainLevel <= 0f && _gate > _decay)
        {
            // Nothing sounds once a zero sustain is reached, so the note ends there.
            _gate = _decay;
            _release = 0;
        }

        _releaseFrom = _gate == 0 && _attack > 0 ? 1f : GateLevel(_gate, _decay, sustainLevel, punch);

        // The attack ends where the gate begins, so a punch after a rise does not start with a click.
        _attackTo = _gate > 0 ? GateLevel(0, _decay, sustainLevel, punch) : 1f;
    }

    public int Total => _attack + _gate + _release;

    /// <summary>A sound effect's envelope: attack, sustain (with the punch fading over it), decay.</summary>
    public static Envelope ForEffect(SoundLayer layer, int sampleRate)
    {
        var sustain = Frames(layer.sustain, sampleRate);
        return new Envelope(Frames(layer.attack, sampleRate), sustain, sustain, 1f, (float)layer.punch, Frames(layer.decay, sampleRate));
    }

    /// <summary>A note's envelope: held for <paramref name="heldFrames"/> from its start, attack included.</summary>
    public static Envelope ForNote(Instrument instrument, int heldFrames, int sampleRate)
    {
        var attack = Frames(instrument.attack, sampleRate);
        return new Envelope(
            attack,
            Math.Max(0, heldFrames - attack),
            Frames(instrument.decay, sampleRate),
            (float)instrument.sustainLevel,
            (float)instrument.punch,
            Frames(instrument.release, sampleRate));
    }

    public static int Frames(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    public float Level(int frame)
    {
        if (frame < _attack)
        {
            return _attackTo * frame / _attack;
        }

        frame -= _attack;
        if (frame < _gate)
        {
            return GateLevel(frame, _decay, _sustainLevel, _punch);
        }

        frame -= _gate;
        if (frame >= _release)
        {
            return 0f;
        }

        var left = 1f - ((float)frame / _release);
        return _releaseFrom * left * left;
    }

    /// <summary>Adds <paramref name="source"/> × level × <paramref name="gain"/> into <paramref name="target"/>, a stage at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(ReadOnlySpan<float> source, Span<float> target, float gain)
    {
        var length = Math.Min(Math.Min(source.Length, target.Length), Total);
        var i = 0;
        var end = Math.Min(length, _attack);
        var rise = gain * _attackTo / Math.Max(1, _attack);
        for (; i < end; i++)
        {
            target[i] += source[i] * (rise * i);
        }

        end = Math.Min(length, _attack + Math.Min(_gate, _decay));
        var peak = 1f + _punch - _sustainLevel;
        for (; i < end; i++)
        {
            var left = 1f - ((float)(i - _attack) / _decay);
            target[i] += source[i] * (gain * (_sustainLevel + (peak * left * left)));
        }

        end = Math.Min(length, _attack + _gate);
        var held = gain * _sustainLevel;
        for (; i < end; i++)
        {
            target[i] += source[i] * held;
        }

        var releaseStart = _attack + _gate;
        var from = gain * _releaseFrom;
        for (; i < length; i++)
        {
            var left = 1f - ((float)(i - releaseStart) / _release);
            target[i] += source[i] * (from * left * left);
        }
    }

    private static float GateLevel(int frame, int decay, float sustainLevel, float punch)
    {
        if (frame >= decay)
        {
            return sustainLevel;
        }

        var left = 1f - ((float)frame / decay);
        return sustainLevel + ((1f + punch - sustainLevel) * left * left);
    }
}
