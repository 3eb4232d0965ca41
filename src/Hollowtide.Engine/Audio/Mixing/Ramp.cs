namespace Hollowtide.Engine.Audio.Mixing;

/// <summary>A level that moves to a new target in a straight line over a set time instead of jumping.</summary>
internal sealed class Ramp(float value, int sampleRate, float seconds = Mixer.RampSeconds)
{
    private readonly int _frames = Math.Max(1, (int)(seconds * sampleRate));
    private readonly int _sampleRate = sampleRate;
    private float _target = value;
    private float _step;

    public float Value { get; private set; } = value;

    public float Target
    {
        get => _target;
        set
        {
            _target = value;
            _step = (value - Value) / _frames;
        }
    }

    public bool Settled => Value == _target;

    /// <summary>Jumps to <paramref name="value"/> at once (a voice's first level).</summary>
    public void Set(float value)
    {
        Value = value;
        _target = value;
        _step = 0f;
    }

    /// <summary>Moves to <paramref name="target"/> over <paramref name="seconds"/> instead of the usual time, once.</summary>
    public void MoveTo(float target, float seconds)
    {
        _target = target;
        _step = (target - Value) / Math.Max(1, (int)(seconds * _sampleRate));
    }

    /// <summary>The level for the next frame.</summary>
    public float Next()
    {
        if (Value != _target)
        {
            var next = Value + _step;
            Value = (_step > 0f && next >= _target) || (_step < 0f && next <= _target) || _step == 0f ? _target : next;
        }

        return Value;
    }
}
