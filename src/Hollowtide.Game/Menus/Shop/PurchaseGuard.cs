using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Menus;

/// <summary>
/// Lets one purchase through per card and frame: a double click, or a pointer and a key landing in the
/// same frame, must not charge twice for one press.
/// </summary>
internal struct PurchaseGuard
{
    private long _lastFrame;

    public bool TryEnter(GameTime time)
    {
        // Frame counts start at 0, so the stamp is kept one ahead and a fresh guard lets the first press through.
        var stamp = time.FrameCount + 1;
        if (_lastFrame == stamp)
        {
            return false;
        }

        _lastFrame = stamp;
        return true;
    }
}
