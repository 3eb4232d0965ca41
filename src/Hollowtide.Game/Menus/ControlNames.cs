using Hollowtide.Engine.Input;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>Keys and pad buttons by the names a player reads on them, for hints and the controls page.</summary>
public static class ControlNames
{
    public static string Key(Key key) => key switch
    {
        Engine.Input.Key.Escape => "Esc",
        >= Engine.Input.Key.Digit0 and <= Engine.Input.Key.Digit9 => ((char)('0' + (key - Engine.Input.Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    // The face buttons by the letters most pads print on them.
    public static string PadButton(GamepadButton button) => button switch
    {
        GamepadButton.FaceSouth => "A",
        GamepadButton.FaceEast => "B",
        GamepadButton.FaceWest => "X",
        GamepadButton.FaceNorth => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Select => "Back",
        GamepadButton.LeftStickPress => "L3",
        GamepadButton.RightStickPress => "R3",
        GamepadButton.DpadUp => GameText.Get("hint.dpad_up"),
        GamepadButton.DpadDown => GameText.Get("hint.dpad_down"),
        GamepadButton.DpadLeft => GameText.Get("hint.dpad_left"),
        GamepadButton.DpadRight => GameText.Get("hint.dpad_right"),
        _ => button.ToString(),
    };

    /// <summary>"J / Space": every key of a list, or a dash for none.</summary>
    public static string Keys(IReadOnlyList<Key> keys) => keys.Count == 0 ? "-" : string.Join(" / ", keys.Select(Key));

    /// <summary>"A / RB": every pad button of a list, or a dash for none.</summary>
    public static string PadButtons(IReadOnlyList<GamepadButton> buttons) => buttons.Count == 0 ? "-" : string.Join(" / ", buttons.Select(PadButton));
}
