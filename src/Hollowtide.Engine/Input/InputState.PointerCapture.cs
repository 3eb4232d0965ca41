/*
 * Turns the mouse and the fingers into one list of pointers, lets widgets claim presses, and gives
 * what is left to the world. FrameStart runs BuildPointers first, then the stages, where widgets
 * claim presses through ConsumePointer, then SettlePointers; settling before the stages would let
 * a press on a widget reach the world too. The list is rebuilt each frame, so claims live on in
 * _mousePressOnWidget and the touch table, and _worldPointerId remembers which pointer owns the
 * world's press.
 */
namespace Hollowtide.Engine.Input;

// Pointers built from the mouse and fingers, and which of them a widget has taken for itself.
public sealed partial class InputState
{
    /// <summary>A widget took the press of pointer <paramref name="index"/>; it is not a press on the world.</summary>
    internal void ConsumePointer(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        if ((uint)index >= (uint)_pointerCount)
        {
            return;
        }

        var p = _pointers[index];
        _pointers[index] = p with { ConsumedByWidget = true };
        // Claiming a pointer that is merely held or hovering marks it, but does not count as a
        // press landing this frame.
        if (p.Down)
        {
            PointerConsumedThisFrame = true;
        }

        if (p.Id == PointerSample.MouseId)
        {
            _mousePressOnWidget = true;
        }
        else
        {
            SetTouchPressOnWidget(p.Id, true);
        }
    }

    internal void SetPointerOverWidget() => IsPointerOverWidget = true;

    private PointerSample PrimaryPointer()
    {
        // The mouse sits at index 0; fingers follow it.
        return _pointerCount > 1 ? _pointers[1] : _pointers[0];
    }

    private void BuildPointers()
    {
        PointerConsumedThisFrame = false;
        IsPointerOverWidget = false;
        var left = (int)PointerButton.Left;
        var mouseDown = _pointerHeld[left] && !_pointerPrev[left];
        // A new press starts unclaimed; an old claim lasts through the release frame, so the
        // widget keeps the whole press.
        if (mouseDown)
        {
            _mousePressOnWidget = false;
        }

        _pointers[0] = new PointerSample(PointerSample.MouseId, PointerPosition, mouseDown, _pointerHeld[left],
            !_pointerHeld[left] && _pointerPrev[left], !mouseDown && _mousePressOnWidget);
        _pointerCount = 1;
        for (var i = 0; i < _touchCount; i++)
        {
            var t = _touches[i];
            var began = t.Phase == TouchPhase.Began;
            var ended = t.Phase == TouchPhase.Ended;
            if (began)
            {
                // An id can come back for a new finger, which must not inherit the earlier press's
                // claim.
                SetTouchPressOnWidget(t.Id, false);
            }

            _pointers[_pointerCount++] = new PointerSample(t.Id, t.Position, began, !ended, ended, !began && TouchPressOnWidget(t.Id));
        }
    }

    private void SetTouchPressOnWidget(int id, bool onWidget)
    {
        for (var i = 0; i < _touchPressCount; i++)
        {
            if (_touchPressOnWidget[i].Id == id)
            {
                _touchPressOnWidget[i].OnWidget = onWidget;
                return;
            }
        }

        if (_touchPressCount < _touchPressOnWidget.Length)
        {
            _touchPressOnWidget[_touchPressCount++] = (id, onWidget);
        }
        else
        {
            // Entries of lifted fingers are reused; the table never grows.
            for (var i = 0; i < _touchPressCount; i++)
            {
                if (FindActive(_touchPressOnWidget[i].Id) < 0)
                {
                    _touchPressOnWidget[i] = (id, onWidget);
                    return;
                }
            }
        }
    }

    private bool TouchPressOnWidget(int id)
    {
        for (var i = 0; i < _touchPressCount; i++)
        {
            if (_touchPressOnWidget[i].Id == id)
            {
                return _touchPressOnWidget[i].OnWidget;
            }
        }

        return false;
    }

    /// <summary>Works out the world's own press from what the widgets left.</summary>
    private void SettlePointers()
    {
        WorldPressDown = false;
        WorldPressUp = false;
        for (var i = 0; i < _pointerCount; i++)
        {
            var p = _pointers[i];
            if (p.Down && !p.ConsumedByWidget && !WorldPressDown)
            {
                WorldPressDown = true;
                WorldPressDownPosition = p.Position;
                // A second finger tapping during a drag still sets WorldPressDown, but the drag
                // keeps its owner.
                if (_worldPointerId == NoPointer)
                {
                    _worldPointerId = p.Id;
                }
            }
        }

        if (_worldPointerId == NoPointer)
        {
            WorldPressHeld = false;
            return;
        }

        var found = false;
        for (var i = 0; i < _pointerCount; i++)
        {
            var p = _pointers[i];
            // The mouse is in the list even when idle, so a matching id alone does not prove the
            // press is alive.
            if (p.Id == _worldPointerId && (p.Held || p.Up))
            {
                found = true;
                WorldPressPosition = p.Position;
                WorldPressHeld = p.Held;
                WorldPressUp = p.Up;
                break;
            }
        }

        // An owner that vanished without an Up sample counts as released, with WorldPressPosition
        // left where it was last seen.
        if (!found)
        {
            WorldPressHeld = false;
            WorldPressUp = true;
        }

        // Freeing the owner on the release frame keeps WorldPressUp to one frame and lets the next
        // press take over.
        if (!WorldPressHeld)
        {
            _worldPointerId = NoPointer;
        }
    }
}
