using System.Numerics;

namespace Hollowtide.Engine.Input;

/// <summary>A keyboard key, by its place on a US layout.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>A mouse button.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>An analogue control of a gamepad. Sticks read −1..1 with up and right positive; triggers 0..1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>A gamepad button, named by position so that every make of pad maps the same way.</summary>
public enum GamepadButton
{
    FaceSouth,
    FaceEast,
    FaceWest,
    FaceNorth,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftStickPress,
    RightStickPress,

    /// <summary>The left trigger pulled past half way: triggers are axes, and this lets them be bound as buttons.</summary>
    LeftTrigger,

    /// <summary>The right trigger pulled past half way.</summary>
    RightTrigger,
}

/// <summary>Where a finger is in its life on the screen.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>Which producers of a named axis or button a query listens to.</summary>
public enum InputSource
{
    /// <summary>Keyboard, gamepad and on-screen controls together.</summary>
    All,

    /// <summary>Keyboard and gamepad only.</summary>
    Hardware,

    /// <summary>The on-screen stick and buttons only (and what a simulation feeds in their place).</summary>
    OnScreen,
}

/// <summary>One finger on the screen this frame. Positions are screen pixels, y down.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// One pointer this frame, the mouse's left button or a finger, as widgets see it: where it is, whether it
/// went down, is held or came up, and whether a widget took its press.
/// </summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Down, bool Held, bool Up, bool ConsumedByWidget)
{
    /// <summary>The id the mouse has among pointers; fingers use their own ids (0 and up).</summary>
    public const int MouseId = -1;
}
