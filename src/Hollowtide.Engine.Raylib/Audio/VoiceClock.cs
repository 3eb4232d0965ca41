namespace Hollowtide.Engine.Raylib.Audio;

/// <summary>
/// Where a voice is in its clip, from the real clock: it moves while the voice sounds, holds while it is
/// paused, wraps when it loops, and tells when a voice that does not loop has played out. The device's
/// own voices follow the same clock, and when there is no device the clock alone keeps the game's
/// view of its sounds right.
/// </summary>
internal struct VoiceClock
{
    private double _startedAt;
    private double _offset;
    private double _heldAt;

    public bool Held { get; private set; }

    public void Start(double now, double position = 0)
    {
        _startedAt = now;
        _offset = position;
        Held = false;
    }

    public void Hold(double now)
    {
        if (!Held)
        {
            Held = true;
            _heldAt = now;
        }
    }

    public void Release(double now)
    {
        if (Held)
        {
            Held = false;
            _startedAt += now - _heldAt;
        }
    }

    public void Seek(double position, double now)
    {
        _offset = position;
        _startedAt = Held ? _heldAt : now;
    }

    public readonly double Elapsed(double now) => _offset + ((Held ? _heldAt : now) - _startedAt);

    public readonly float Position(double now, float length, bool loop)
    {
        if (length <= 0)
        {
            return 0f;
        }

        var elapsed = Elapsed(now);
        return loop ? (float)(elapsed % length) : (float)Math.Min(elapsed, length);
    }

    public readonly bool Finished(double now, float length, bool loop) => !loop && Elapsed(now) >= length;
}
