namespace Hollowtide.Engine.Audio;

/// <summary>How a clip plays in the mix: its bus, how many copies may sound at once, and the spread each play gets.</summary>
public sealed record PlayTraits
{
    /// <summary>An effect on the effects bus with no spread.</summary>
    public static readonly PlayTraits Effect = new();

    /// <summary>A song on the music bus.</summary>
    public static readonly PlayTraits Music = new() { Bus = AudioBus.Music };

    public AudioBus Bus { get; init; } = AudioBus.Effects;

    /// <summary>Copies of the clip sounding at once; a newer play takes the place of the oldest.</summary>
    public int MaxVoices { get; init; } = 4;

    /// <summary>Each play's pitch is moved by up to this many semitones either way.</summary>
    public double PitchSpread { get; init; }

    /// <summary>Each play's level is moved by up to this many dB either way.</summary>
    public double VolumeSpread { get; init; }

    /// <summary>Synthesised takes of the clip (1 = the clip alone); plays pick among them, never the same take twice running.</summary>
    public int Variants { get; init; } = 1;
}
