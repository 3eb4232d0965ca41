using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Audio.Mixing;

/// <summary>
/// Per-play variety: which take of a clip sounds, and a small spread of pitch and level. Its seeded stream is
/// its own, so what the mix draws never moves the game's draws and runs replay alike.
/// </summary>
internal sealed class Variation(int seed)
{
    private readonly RandomSource _random = new(seed);
    private readonly Dictionary<AudioClip, int> _lastTake = new(ReferenceEqualityComparer.Instance);

    /// <summary>A take of <paramref name="clip"/>, never the one its last play used when it has others.</summary>
    public AudioClip ChooseTake(AudioClip clip)
    {
        var takes = clip.Takes;
        if (takes.Count <= 1)
        {
            return clip;
        }

        var last = _lastTake.GetValueOrDefault(clip, -1);
        var index = _random.Range(0, last < 0 ? takes.Count : takes.Count - 1);
        if (last >= 0 && index >= last)
        {
            index++;
        }

        _lastTake[clip] = index;
        return takes[index];
    }

    /// <summary>A pitch factor within ± <paramref name="semitones"/>.</summary>
    public double Pitch(double semitones) => semitones <= 0 ? 1 : Math.Pow(2, Spread(semitones) / 12);

    /// <summary>A level factor within ± <paramref name="decibels"/>.</summary>
    public float Level(double decibels) => decibels <= 0 ? 1f : (float)Math.Pow(10, Spread(decibels) / 20);

    private double Spread(double amount) => _random.Range(-1f, 1f) * amount;
}
