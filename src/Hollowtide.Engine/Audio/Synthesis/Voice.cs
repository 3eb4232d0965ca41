namespace Hollowtide.Engine.Audio.Synthesis;

/// <summary>
/// What a voice sounds like apart from its pitch and envelope: oscillator, pitch movement, filters and grit.
/// Field names are the ones used in content files. Times are seconds, pitch changes semitones.
/// </summary>
public class Voice
{
    public Waveform waveform = Waveform.Square;

    /// <summary>Share of the period a square wave spends high (0.5 is hollow, small values are thin and nasal).</summary>
    public double duty = 0.5;

    /// <summary>Change of <see cref="duty"/> per second.</summary>
    public double dutySweep;

    /// <summary>Pitch slide in semitones per second (negative falls).</summary>
    public double slide;

    /// <summary>Change of <see cref="slide"/> per second.</summary>
    public double slideAccel;

    /// <summary>The pitch never slides below this frequency in Hz.</summary>
    public double minFrequency = 20;

    /// <summary>Vibrato depth in semitones.</summary>
    public double vibratoDepth;

    /// <summary>Vibrato speed in Hz.</summary>
    public double vibratoRate = 6;

    /// <summary>A pitch jump in semitones that happens <see cref="jumpTime"/> seconds in (the classic arpeggio).</summary>
    public double jump;

    public double jumpTime;

    /// <summary>When above 0, the pitch movement (slide, jump) starts over every so many seconds.</summary>
    public double repeat;

    /// <summary>Low-pass cutoff in Hz; 0 leaves the sound unfiltered.</summary>
    public double lowPass;

    /// <summary>Low-pass cutoff change in octaves per second.</summary>
    public double lowPassSweep;

    /// <summary>Low-pass resonance, 0 (none) to 0.95 (ringing).</summary>
    public double resonance;

    /// <summary>High-pass cutoff in Hz; 0 leaves the sound unfiltered.</summary>
    public double highPass;

    /// <summary>High-pass cutoff change in octaves per second.</summary>
    public double highPassSweep;

    /// <summary>Soft saturation, 0 (clean) to 1 (crunchy).</summary>
    public double drive;

    /// <summary>Bits kept per sample, 1 to 16; 0 keeps them all.</summary>
    public int bitCrush;

    /// <summary>The rate in Hz the sound is held at, for a lo-fi buzz; 0 keeps the full rate.</summary>
    public double crushRate;

    /// <summary>Seed of the noise, so that the same parameters always give the same samples.</summary>
    public int seed;
}
