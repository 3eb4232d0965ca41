namespace Hollowtide.Engine.Raylib.Input;

/// <summary>
/// Remembers which of a device's buttons went down at any look since the last frame, so a press that was
/// released again before the frame began still reaches the game as one press.
/// </summary>
internal sealed class PressesBetweenFrames(int count)
{
    private readonly bool[] _wentDown = new bool[count];
    private readonly bool[] _downAtLastLook = new bool[count];

    /// <summary>The button's state at one look between frames.</summary>
    public void Look(int index, bool down)
    {
        if (down && !_downAtLastLook[index])
        {
            _wentDown[index] = true;
        }

        _downAtLastLook[index] = down;
    }

    /// <summary>A press reported as an event (a key queue), whatever the button's state now.</summary>
    public void Pressed(int index) => _wentDown[index] = true;

    /// <summary>
    /// At the start of a frame: true when the button went down since the last frame and is up again now,
    /// a press the frame's held state alone would miss. A button still held is seen by its held state.
    /// </summary>
    public bool TakeTap(int index, bool heldNow)
    {
        var tapped = _wentDown[index] && !heldNow;
        _wentDown[index] = false;
        _downAtLastLook[index] = heldNow;
        return tapped;
    }
}
