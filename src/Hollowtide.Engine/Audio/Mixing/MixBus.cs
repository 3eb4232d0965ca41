namespace Hollowtide.Engine.Audio.Mixing;

/// <summary>One group of voices under the master: a level, a ceiling its sum never passes, and a cap on its voices.</summary>
public sealed class MixBus
{
    private float _gain;

    internal MixBus(AudioBus bus, float gain, float ceiling, int maxVoices, int sampleRate)
    {
        Bus = bus;
        _gain = gain;
        Level = new Ramp(gain, sampleRate);
        MaxVoices = maxVoices;
        Limiter = new LookAheadLimiter(ceiling, sampleRate: sampleRate);
    }

    public AudioBus Bus { get; }

    /// <summary>Linear level of the bus (1 = as the clips are); changes ramp over <see cref="Mixer.RampSeconds"/>.</summary>
    public float Gain
    {
        get => _gain;
        set
        {
            _gain = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            Level.Target = _gain;
        }
    }

    /// <summary>The bus's sum is limited to this peak before it reaches the master.</summary>
    public float Ceiling => Limiter.Ceiling;

    /// <summary>Voices the bus sounds at once; a newer play takes the place of the oldest one-shot.</summary>
    public int MaxVoices { get; }

    internal LookAheadLimiter Limiter { get; }

    internal Ramp Level { get; }

    internal float[] Buffer { get; set; } = [];
}
