namespace Hollowtide.Engine.Audio.Synthesis;

/// <summary>The oscillator shapes a voice can use.</summary>
public enum Waveform
{
    Square,
    Saw,
    Triangle,
    Sine,

    /// <summary>White noise that takes a new value 32 times per oscillator period: low pitches rumble, high ones hiss.</summary>
    Noise,

    /// <summary>Noise with less treble (about −3 dB per octave), softer than <see cref="Noise"/>.</summary>
    PinkNoise,
}
