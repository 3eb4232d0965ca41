namespace Hollowtide.Engine.Audio.Mixing;

/// <summary>
/// A stereo-linked peak limiter that sees <see cref="LookAheadFrames"/> ahead: the output never exceeds
/// <see cref="Ceiling"/>, and the gain falls smoothly before a peak instead of clipping it.
/// </summary>
/// <remarks>
/// The gain each input frame needs (ceiling ÷ peak) is held as a running minimum over the look-ahead and
/// then averaged over the look-ahead. Every value in that average covers the frame leaving the delay
/// line, so the average can be no higher than that frame needs: the ceiling holds exactly, with no
/// overshoot, and the gain moves as a ramp the length of the look-ahead. Release is an exponential rise.
/// </remarks>
public sealed class LookAheadLimiter
{
    private readonly float[] _delay;
    private readonly float[] _averaged;
    private readonly float[] _minValues;
    private readonly long[] _minFrames;
    private readonly float _release;
    private int _minHead;
    private int _minCount;
    private double _sum;
    private long _frame;
    private float _held = 1f;

    public LookAheadLimiter(float ceiling, float lookAheadSeconds = 0.005f, float releaseSeconds = 0.08f, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ceiling);
        Ceiling = ceiling;
        LookAheadFrames = Math.Max(1, (int)MathF.Round(lookAheadSeconds * sampleRate));
        _delay = new float[LookAheadFrames * 2];
        _averaged = new float[LookAheadFrames];
        Array.Fill(_averaged, 1f);
        _sum = LookAheadFrames;
        _minValues = new float[LookAheadFrames + 2];
        _minFrames = new long[LookAheadFrames + 2];
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The highest sample the output may hold.</summary>
    public float Ceiling { get; }

    /// <summary>How far ahead it looks, which is also how late its output is.</summary>
    public int LookAheadFrames { get; }

    /// <summary>The lowest gain it has applied since <see cref="ResetReduction"/>: 1 when it never had to act.</summary>
    public float DeepestGain { get; private set; } = 1f;

    public void ResetReduction() => DeepestGain = 1f;

    /// <summary>Limits interleaved stereo <paramref name="frames"/> in place; the output lags the input by <see cref="LookAheadFrames"/>.</summary>
    public void Process(Span<float> frames)
    {
        var length = LookAheadFrames;
        for (var i = 0; i + 1 < frames.Length; i += 2)
        {
            var left = frames[i];
            var right = frames[i + 1];
            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            var needed = peak > Ceiling ? Ceiling / peak : 1f;
            PushMinimum(needed);
            var minimum = _minValues[_minHead];

            // Rise back towards 1 slowly, never above what the window needs.
            _held = MathF.Min(minimum, _held + ((1f - _held) * _release));
            var slot = (int)(_frame % length);
            _sum += _held - _averaged[slot];
            _averaged[slot] = _held;
            var gain = (float)(_sum / length);

            var delaySlot = (int)(_frame % length) * 2;
            var outLeft = _delay[delaySlot];
            var outRight = _delay[delaySlot + 1];
            _delay[delaySlot] = left;
            _delay[delaySlot + 1] = right;

            // The clamp only catches rounding in the running sum.
            frames[i] = Math.Clamp(outLeft * gain, -Ceiling, Ceiling);
            frames[i + 1] = Math.Clamp(outRight * gain, -Ceiling, Ceiling);
            if (gain < DeepestGain)
            {
                DeepestGain = gain;
            }

            _frame++;
        }
    }

    // A running minimum over the last LookAheadFrames + 1 frames: a queue of rising values, oldest first.
    private void PushMinimum(float value)
    {
        var capacity = _minValues.Length;
        while (_minCount > 0 && _minValues[(_minHead + _minCount - 1) % capacity] >= value)
        {
            _minCount--;
        }

        var tail = (_minHead + _minCount) % capacity;
        _minValues[tail] = value;
        _minFrames[tail] = _frame;
        _minCount++;
        while (_minFrames[_minHead] < _frame - LookAheadFrames)
        {
            _minHead = (_minHead + 1) % capacity;
            _minCount--;
        }
    }
}
