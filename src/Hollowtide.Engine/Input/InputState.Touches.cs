/*
 * Gives each raw finger a phase and a movement by matching its id against the fingers of the
 * previous frame. ReadTouches runs once per poll and reports ended taps first, then the fingers
 * now down, then those that disappeared. It gathers the next frame's fingers in _nextActive,
 * because _active must stay unchanged until the last pass has compared against it.
 */
using System.Numerics;

namespace Hollowtide.Engine.Input;

// Fingers kept by id across frames, a lifted finger reported as ended for one frame.
public sealed partial class InputState
{
    private void ReadTouches()
    {
        _touchCount = 0;
        var nextCount = 0;

        // Fingers that tapped last poll show as lifted now.
        for (var i = 0; i < _activeCount; i++)
        {
            // A tap polled in frame 10 is Began in frame 10 and Ended in frame 11, so press and
            // release never share a frame.
            if (_active[i].EndNext)
            {
                _touches[_touchCount++] = new Touch(_active[i].Id, _active[i].Position, Vector2.Zero, TouchPhase.Ended);
            }
        }

        for (var i = 0; i < _raw.TouchCount; i++)
        {
            var raw = _raw.touches[i];
            var previous = FindActive(raw.Id);
            TouchPhase phase;
            var delta = Vector2.Zero;
            // An id whose tap is ending starts afresh: the same frame holds its Ended and then a
            // new Began.
            if (previous >= 0 && !_active[previous].EndNext)
            {
                delta = raw.Position - _active[previous].Position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                phase = TouchPhase.Began;
            }

            _touches[_touchCount++] = new Touch(raw.Id, raw.Position, delta, phase);
            if (nextCount < _nextActive.Length)
            {
                _nextActive[nextCount++] = new ActiveTouch(raw.Id, raw.Position, raw.Tapped);
            }
        }

        // Fingers gone since the last poll lifted where they were last seen.
        for (var i = 0; i < _activeCount; i++)
        {
            // Ended taps were reported in the first pass; without the EndNext test they would end
            // twice.
            if (!_active[i].EndNext && !RawHas(_active[i].Id) && _touchCount < _touches.Length)
            {
                _touches[_touchCount++] = new Touch(_active[i].Id, _active[i].Position, Vector2.Zero, TouchPhase.Ended);
            }
        }

        Array.Copy(_nextActive, _active, nextCount);
        _activeCount = nextCount;
    }

    private int FindActive(int id)
    {
        for (var i = 0; i < _activeCount; i++)
        {
            if (_active[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private bool RawHas(int id)
    {
        for (var i = 0; i < _raw.TouchCount; i++)
        {
            if (_raw.touches[i].Id == id)
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct ActiveTouch(int Id, Vector2 Position, bool EndNext);
}
