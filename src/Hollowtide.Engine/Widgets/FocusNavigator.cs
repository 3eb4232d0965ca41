using System.Numerics;
using Hollowtide.Engine.Input;

namespace Hollowtide.Engine.Widgets;

/// <summary>A control the focus can reach this pass: shown, usable, not covered at its centre, and its rectangle in pixels.</summary>
internal readonly record struct FocusCandidate(Selectable Control, Rect Rect);

/// <summary>
/// The keyboard and gamepad side of the widgets: one focused control, moved by the arrows, the d-pad or the
/// left stick to the nearest control that way; Enter, Space or the pad's south button press it; Escape,
/// Backspace or the east button run the top-most <see cref="BackAction"/>. When the focused control goes
/// (its panel closed or covered), the control focused before the covering panel opened comes back if it is
/// reachable again, else the first control that just appeared (a panel that opened), else the first one.
/// These controls are fixed, so that no rebinding can leave a player stuck in a menu.
/// </summary>
internal sealed class FocusNavigator
{
    /// <summary>A held direction repeats after this many real seconds ...</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>... and then every this many.</summary>
    public const float RepeatInterval = 0.12f;

    /// <summary>A stick pushed further than this is a direction.</summary>
    public const float StickThreshold = 0.5f;

    private const int MostRemembered = 8;

    private static readonly Key[] s_submitKeys = [Key.Enter, Key.Space];
    private static readonly Key[] s_backKeys = [Key.Escape, Key.Backspace];

    private readonly HashSet<Selectable> _reachableBefore = [];
    private readonly HashSet<Selectable> _reachableNow = [];
    private readonly List<Selectable> _covered = [];
    private Vector2 _heldDirection;
    private float _repeatIn;
    private Action<Key?>? _keyListener;
    private Action<GamepadButton?>? _padListener;
    private float _listenLeft;

    public Selectable? Focused { get; private set; }

    /// <summary>The focus is drawn: a key or a pad was used since the mouse last moved or pressed.</summary>
    public bool Shown { get; private set; }

    /// <summary>Puts the focus on <paramref name="control"/> (a pointer press does this too).</summary>
    public void Focus(Selectable? control)
    {
        if (Focused is { } old && old != control)
        {
            old.IsFocused = false;
            old.ShowsFocus = false;
        }

        Focused = control;
        if (control is not null)
        {
            control.IsFocused = true;
        }
    }

    /// <summary>A control is being rebound: the next press goes to it and not to the focus.</summary>
    public bool IsListening => _keyListener is not null || _padListener is not null;

    /// <summary>The next key pressed goes to <paramref name="done"/>; Escape, a pad button or a pointer press gives null.</summary>
    public void ListenForKey(Action<Key?> done)
    {
        _padListener = null;
        _keyListener = done;
    }

    /// <summary>The next pad button pressed goes to <paramref name="done"/>; Escape, a pointer press or <paramref name="seconds"/> of waiting give null.</summary>
    public void ListenForGamepadButton(Action<GamepadButton?> done, float seconds)
    {
        _keyListener = null;
        _padListener = done;
        _listenLeft = seconds;
    }

    public void Run(InputState input, List<FocusCandidate> candidates, BackAction? back, float realDeltaTime)
    {
        if (IsListening)
        {
            Settle(candidates);
            Listen(input, realDeltaTime);
            return;
        }

        if (input.PointerDelta.LengthSquared() > 4f || input.GetPointerButtonDown(PointerButton.Left) || input.TouchCount > 0)
        {
            Shown = false;
        }
        else if (input.AnyKeyDown || AnyPadPress(input))
        {
            Shown = true;
        }

        Settle(candidates);
        var direction = HeldDirection(input);
        if (direction != Vector2.Zero)
        {
            var fresh = direction != _heldDirection;
            _repeatIn = fresh ? RepeatDelay : _repeatIn - realDeltaTime;
            if (fresh || _repeatIn <= 0f)
            {
                if (!fresh)
                {
                    _repeatIn = RepeatInterval;
                }

                TakeDirection(input, direction);
                if (Focused is null || !Focused.OnMove(direction))
                {
                    Move(candidates, direction);
                }
            }
        }

        _heldDirection = direction;
        if (Pressed(input, s_submitKeys, GamepadButton.FaceSouth) && Focused is { } focused && focused.IsInteractable)
        {
            Take(input, s_submitKeys, GamepadButton.FaceSouth);
            focused.OnSubmit();
        }

        if (back is not null && Pressed(input, s_backKeys, GamepadButton.FaceEast))
        {
            Take(input, s_backKeys, GamepadButton.FaceEast);
            back.Run();
        }

        if (Focused is { } shownOn)
        {
            shownOn.ShowsFocus = Shown;
        }
    }

    // Every press seen while listening is taken: a key bound in the pause panel must not also resume the level.
    private void Listen(InputState input, float realDeltaTime)
    {
        var pressedKey = FirstKeyDown(input);
        var pressedPad = FirstPadButtonDown(input, out var pad);
        if (pressedKey is { } key)
        {
            input.TakeKey(key);
        }

        if (pressedPad is { } button)
        {
            input.TakeGamepadButton(pad, button);
        }

        var cancelled = pressedKey == Key.Escape || input.GetPointerButtonDown(PointerButton.Left) || input.TouchCount > 0;
        if (_keyListener is { } keyDone)
        {
            if (cancelled || pressedPad is not null)
            {
                _keyListener = null;
                keyDone(null);
            }
            else if (pressedKey is not null)
            {
                _keyListener = null;
                keyDone(pressedKey);
            }
        }
        else if (_padListener is { } padDone)
        {
            _listenLeft -= realDeltaTime;
            if (pressedPad is not null)
            {
                _padListener = null;
                padDone(pressedPad);
            }
            else if (cancelled || _listenLeft <= 0f)
            {
                _padListener = null;
                padDone(null);
            }
        }
    }

    private static Key? FirstKeyDown(InputState input)
    {
        for (var k = 1; k < RawInput.KeyCount; k++)
        {
            if (input.GetKeyDown((Key)k))
            {
                return (Key)k;
            }
        }

        return null;
    }

    private static GamepadButton? FirstPadButtonDown(InputState input, out int pad)
    {
        for (pad = 0; pad < RawInput.MaxGamepads; pad++)
        {
            for (var b = 0; b < RawInput.GamepadButtonCount; b++)
            {
                if (input.GetGamepadButtonDown(pad, (GamepadButton)b))
                {
                    return (GamepadButton)b;
                }
            }
        }

        pad = 0;
        return null;
    }

    /// <summary>
    /// The control nearest to the focused one in <paramref name="direction"/> (screen pixels, y down), or null.
    /// A candidate must begin past the focused control's middle that way; the gap between the two edges counts,
    /// a sideways gap three times over, and half the sideways offset of the centres breaks ties toward the middle.
    /// </summary>
    internal static Selectable? Nearest(List<FocusCandidate> candidates, Selectable from, Rect fromRect, Vector2 direction)
    {
        var horizontal = direction.X != 0f;
        var sign = horizontal ? direction.X : direction.Y;
        var (fromMin, fromMax, fromAcrossMin, fromAcrossMax) = Spans(fromRect, horizontal);
        var fromMiddle = (fromMin + fromMax) * 0.5f;
        var fromAcrossMiddle = (fromAcrossMin + fromAcrossMax) * 0.5f;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate.Control == from)
            {
                continue;
            }

            var (min, max, acrossMin, acrossMax) = Spans(candidate.Rect, horizontal);
            var near = sign > 0f ? min : max;
            if ((near - fromMiddle) * sign <= 0f || (((min + max) * 0.5f) - fromMiddle) * sign <= 0f)
            {
                continue;
            }

            var gap = Math.Max(0f, sign > 0f ? min - fromMax : fromMin - max);
            var acrossGap = Math.Max(0f, Math.Max(acrossMin - fromAcrossMax, fromAcrossMin - acrossMax));
            var offCentre = MathF.Abs(((acrossMin + acrossMax) * 0.5f) - fromAcrossMiddle);
            var score = gap + (acrossGap * 3f) + (offCentre * 0.5f);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate.Control;
            }
        }

        return best;
    }

    private static (float Min, float Max, float AcrossMin, float AcrossMax) Spans(Rect r, bool horizontal) =>
        horizontal ? (r.X, r.XMax, r.Y, r.YMax) : (r.Y, r.YMax, r.X, r.XMax);

    private void Settle(List<FocusCandidate> candidates)
    {
        _reachableNow.Clear();
        foreach (var candidate in candidates)
        {
            _reachableNow.Add(candidate.Control);
        }

        if (Focused is { } focused && _reachableNow.Contains(focused))
        {
            Swap();
            return;
        }

        // Covered rather than gone: it comes back when what covers it closes.
        if (Focused is { IsDestroyed: false } lost && lost.GameObject.ActiveInHierarchy)
        {
            _covered.Remove(lost);
            _covered.Add(lost);
            if (_covered.Count > MostRemembered)
            {
                _covered.RemoveAt(0);
            }
        }

        Focus(Pick(candidates));
        Swap();
    }

    private Selectable? Pick(List<FocusCandidate> candidates)
    {
        for (var i = _covered.Count - 1; i >= 0; i--)
        {
            var remembered = _covered[i];
            if (_reachableNow.Contains(remembered) && !_reachableBefore.Contains(remembered))
            {
                _covered.RemoveRange(i, _covered.Count - i);
                return remembered;
            }
        }

        foreach (var candidate in candidates)
        {
            if (!_reachableBefore.Contains(candidate.Control))
            {
                return candidate.Control;
            }
        }

        return candidates.Count > 0 ? candidates[0].Control : null;
    }

    private void Swap()
    {
        _reachableBefore.Clear();
        foreach (var control in _reachableNow)
        {
            _reachableBefore.Add(control);
        }
    }

    private void Move(List<FocusCandidate> candidates, Vector2 direction)
    {
        if (Focused is null)
        {
            return;
        }

        foreach (var candidate in candidates)
        {
            if (candidate.Control == Focused)
            {
                if (Nearest(candidates, Focused, candidate.Rect, direction) is { } next)
                {
                    Focus(next);
                }

                return;
            }
        }
    }

    private static Vector2 HeldDirection(InputState input)
    {
        var x = 0f;
        var y = 0f;
        if (input.GetKey(Key.Left) || AnyPad(input, GamepadButton.DpadLeft))
        {
            x -= 1f;
        }

        if (input.GetKey(Key.Right) || AnyPad(input, GamepadButton.DpadRight))
        {
            x += 1f;
        }

        if (input.GetKey(Key.Up) || AnyPad(input, GamepadButton.DpadUp))
        {
            y -= 1f;
        }

        if (input.GetKey(Key.Down) || AnyPad(input, GamepadButton.DpadDown))
        {
            y += 1f;
        }

        for (var p = 0; p < RawInput.MaxGamepads && x == 0f && y == 0f; p++)
        {
            var stick = new Vector2(input.GetGamepadAxis(p, GamepadAxis.LeftStickX), -input.GetGamepadAxis(p, GamepadAxis.LeftStickY));
            if (stick.Length() > StickThreshold)
            {
                (x, y) = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? ((float)MathF.Sign(stick.X), 0f) : (0f, (float)MathF.Sign(stick.Y));
            }
        }

        // One axis at a time: of two keys held together, the sideways one wins.
        return x != 0f ? new Vector2(x, 0f) : new Vector2(0f, y);
    }

    private static bool AnyPadPress(InputState input)
    {
        for (var p = 0; p < RawInput.MaxGamepads; p++)
        {
            if (!input.IsGamepadConnected(p))
            {
                continue;
            }

            for (var b = 0; b < RawInput.GamepadButtonCount; b++)
            {
                if (input.GetGamepadButtonDown(p, (GamepadButton)b))
                {
                    return true;
                }
            }

            var stick = new Vector2(input.GetGamepadAxis(p, GamepadAxis.LeftStickX), input.GetGamepadAxis(p, GamepadAxis.LeftStickY));
            if (stick.Length() > StickThreshold)
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyPad(InputState input, GamepadButton button)
    {
        for (var p = 0; p < RawInput.MaxGamepads; p++)
        {
            if (input.GetGamepadButton(p, button))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Pressed(InputState input, Key[] keys, GamepadButton button)
    {
        foreach (var key in keys)
        {
            if (input.GetKeyDown(key))
            {
                return true;
            }
        }

        for (var p = 0; p < RawInput.MaxGamepads; p++)
        {
            if (input.GetGamepadButtonDown(p, button))
            {
                return true;
            }
        }

        return false;
    }

    private static void Take(InputState input, Key[] keys, GamepadButton button)
    {
        foreach (var key in keys)
        {
            if (input.GetKey(key))
            {
                input.TakeKey(key);
            }
        }

        for (var p = 0; p < RawInput.MaxGamepads; p++)
        {
            if (input.GetGamepadButton(p, button))
            {
                input.TakeGamepadButton(p, button);
            }
        }
    }

    private static void TakeDirection(InputState input, Vector2 direction)
    {
        var (key, pad) = direction switch
        {
            { X: < 0f } => (Key.Left, GamepadButton.DpadLeft),
            { X: > 0f } => (Key.Right, GamepadButton.DpadRight),
            { Y: < 0f } => (Key.Up, GamepadButton.DpadUp),
            _ => (Key.Down, GamepadButton.DpadDown),
        };
        Take(input, [key], pad);
    }
}
