/*
 * Parses a note name as a letter, an optional accidental and one octave digit; Frequency then
 * turns the resulting MIDI number into hertz.
 */
namespace Hollowtide.Engine.Audio.Synthesis;

/// <summary>Note names ("C3", "D#4", "Eb2") to MIDI numbers and frequencies; A4 is 440 Hz and C4 is MIDI 60.</summary>
public static class Notes
{
    public static bool TryParse(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        if (name.Length is < 2 or > 4)
        {
            return false;
        }

        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0 || !char.IsAsciiLetterUpper(name[0]))
        {
            return false;
        }

        var rest = name[1..];
        // The length check above guarantees a character here, but "C#" leaves rest empty, which
        // the next check rejects.
        if (rest[0] == '#')
        {
            semitone++;
            rest = rest[1..];
        }
        else if (rest[0] == 'b')
        {
            semitone--;
            rest = rest[1..];
        }

        if (rest.Length != 1 || !char.IsAsciiDigit(rest[0]))
        {
            return false;
        }

        // Octave 0 starts at MIDI 12, so Eb2 gives 3 × 12 + 3 = 39. Accidentals may cross the
        // octave: Cb4 is 59.
        midi = ((rest[0] - '0' + 1) * 12) + semitone;
        return true;
    }

    /// <summary>
    /// Fractional values work too; 81 gives 880 Hz.
    /// </summary>
    public static double Frequency(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);
}
