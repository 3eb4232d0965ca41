namespace Hollowtide.Engine.Audio.Synthesis;

/// <summary>One voice of a sound effect: a pitch, an attack–sustain–decay envelope and a start delay.</summary>
public sealed class SoundLayer : Voice
{
    /// <summary>Starting pitch in Hz.</summary>
    public double frequency = 440;

    public double attack;

    /// <summary>Time held at full level after the attack.</summary>
    public double sustain = 0.1;

    /// <summary>Extra level at the start of the sustain, fading to none by its end (0 to 1).</summary>
    public double punch;

    /// <summary>Time to fade from full level to silence.</summary>
    public double decay = 0.2;

    /// <summary>Level of this layer in the mix, 0 to 1.</summary>
    public double volume = 1;

    /// <summary>Seconds after the start of the sound that this layer begins.</summary>
    public double delay;

    /// <summary>Seconds from the start of the sound to the end of this layer.</summary>
    public double End => delay + attack + sustain + decay;
}

/// <summary>A named sound effect: one or more layers mixed and brought to <see cref="volume"/> at its peak.</summary>
public sealed class SoundEffect
{
    public SoundEffect(string name) => Name = name;

    public string Name { get; }

    public List<SoundLayer> Layers { get; } = [];

    /// <summary>Peak level of the finished sound, 0 to 1 (scaled so that 1 peaks at 0.98).</summary>
    public double volume = 0.8;

    /// <summary>How the sound plays in the mix: its bus, voice cap, spread and number of takes.</summary>
    public PlayTraits traits = PlayTraits.Effect;

    /// <summary>The clip's length in seconds: the end of its last layer.</summary>
    public double Length
    {
        get
        {
            var end = 0.0;
            foreach (var layer in Layers)
            {
                end = Math.Max(end, layer.End);
            }

            return end;
        }
    }
}
