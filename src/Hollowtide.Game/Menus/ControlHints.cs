using System.Text;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The HUD's answer to the device in use: with the mouse or a finger the on-screen buttons show; with the
/// keyboard or a pad they go (they would cover the fight for nothing) and a line of key or button hints,
/// read from the bindings in force, shows instead. It switches as the player switches device.
/// </summary>
public sealed class ControlHints : Behaviour, ILanguageListener
{
    /// <summary>Buttons only a pointer can press, hidden with the on-screen stick and buttons.</summary>
    public GameObject[] pointerOnly = [];

    /// <summary>The hint line; its object shows only while the keyboard or a pad is in use.</summary>
    public Label? hints;

    /// <summary>Named actions hinted, in order, each with the string-table key of the word the hint gives it.</summary>
    public static readonly (string Action, string WordKey)[] Hinted =
    [
        ("Horizontal", "hint.move"),
        ("Shoot", "hint.fire"),
        ("Melee", "hint.strike"),
        ("NextGun", "hint.next_gun"),
        ("Grenade", "hint.grenade"),
        ("Rocket", "hint.rocket"),
        ("Pause", "hint.pause"),
    ];

    private InputState? _input;
    private DeviceInUse? _device;
    private InputDevice? _shown;
    private InputBindings? _shownBindings;

    /// <summary>The hint line for the keyboard or a pad: "A/D move   J fire   …" or "Left stick move   A fire   …".</summary>
    public static string HintLine(InputBindings bindings, InputDevice device)
    {
        var line = new StringBuilder();
        foreach (var (action, wordKey) in Hinted)
        {
            var control = Control(bindings, action, device);
            if (control.Length == 0)
            {
                continue;
            }

            if (line.Length > 0)
            {
                line.Append("   ");
            }

            line.Append(control).Append(' ').Append(GameText.Get(wordKey));
        }

        return line.ToString();
    }

    /// <summary>Writes the hint line again in the new language at the next late update.</summary>
    public void OnLanguageChanged() => _shown = null;

    protected override void Awake()
    {
        _input = Runtime.Input();
        _device = DeviceInUse.Of(Runtime);
    }

    protected override void LateUpdate()
    {
        if (_input is not { } input || _device is null)
        {
            return;
        }

        // The on-screen controls' switch decides; the device then names the hints.
        var device = input.ShowOnScreenControls ? InputDevice.Touch : _device.Current;
        if (device == _shown && ReferenceEquals(input.Bindings, _shownBindings))
        {
            return;
        }

        _shown = device;
        _shownBindings = input.Bindings;
        var pointer = device is InputDevice.Touch or InputDevice.Mouse;
        foreach (var button in pointerOnly)
        {
            button?.SetActive(pointer);
        }

        if (hints is not null)
        {
            hints.GameObject.SetActive(!pointer);
            hints.text = pointer ? "" : HintLine(input.Bindings, device);
        }
    }

    private static string Control(InputBindings bindings, string action, InputDevice device)
    {
        if (bindings.axes.Find(a => a.name == action) is { } axis)
        {
            if (device == InputDevice.Gamepad)
            {
                return axis.gamepadAxes.Count > 0 ? PadAxisName(axis.gamepadAxes[0]) : "";
            }

            return axis.negative.Count > 0 && axis.positive.Count > 0 ? ControlNames.Key(axis.negative[0]) + "/" + ControlNames.Key(axis.positive[0]) : "";
        }

        if (bindings.buttons.Find(b => b.name == action) is not { } button)
        {
            return "";
        }

        if (device == InputDevice.Gamepad)
        {
            return button.gamepadButtons.Count > 0 ? ControlNames.PadButton(button.gamepadButtons[0]) : "";
        }

        return button.keys.Count > 0 ? ControlNames.Key(button.keys[0]) : "";
    }

    private static string PadAxisName(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftStickX or GamepadAxis.LeftStickY => GameText.Get("hint.left_stick"),
        GamepadAxis.RightStickX or GamepadAxis.RightStickY => GameText.Get("hint.right_stick"),
        _ => axis.ToString(),
    };
}
