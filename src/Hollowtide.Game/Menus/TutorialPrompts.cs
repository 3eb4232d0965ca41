using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>What each lesson of the tutorial asks, in the player's language and the words of the controls in use, from the string tables.</summary>
public static class TutorialPrompts
{
    /// <summary>The prompt of <paramref name="step"/> for a player on <paramref name="device"/>, in language <paramref name="lang"/> (English for an unknown one).</summary>
    public static string For(TutorialStep step, InputDevice device, int lang = GameLanguage.English) => GameText.Get(Key(step, device), lang);

    /// <summary>The first-shot hint of a level.</summary>
    public static string FirstShot(InputDevice device, int lang = GameLanguage.English) => GameText.Get(device switch
    {
        InputDevice.Keyboard => "tutorial.first_shot.keyboard",
        InputDevice.Gamepad => "tutorial.first_shot.gamepad",
        InputDevice.Touch => "tutorial.first_shot.touch",
        _ => "tutorial.first_shot.mouse",
    }, lang);

    /// <summary>"LESSON 2 OF 8" for the lesson being taught (the last one once all are done).</summary>
    public static string Lesson(TutorialStep step, int lang = GameLanguage.English)
    {
        var lesson = Math.Clamp((int)step + 1, 1, (int)TutorialStep.Done);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, GameText.Get("tutorial.lesson", lang), lesson, (int)TutorialStep.Done);
    }

    /// <summary>The string-table key of a lesson's prompt; lessons that name no control have one key for every device.</summary>
    public static string Key(TutorialStep step, InputDevice device) => step switch
    {
        TutorialStep.Walk => ByDevice(device, "tutorial.walk.keyboard", "tutorial.walk.gamepad", "tutorial.walk.touch", "tutorial.walk.mouse"),
        TutorialStep.Shoot => ByDevice(device, "tutorial.shoot.keyboard", "tutorial.shoot.gamepad", "tutorial.shoot.touch", "tutorial.shoot.mouse"),
        TutorialStep.Melee => ByDevice(device, "tutorial.melee.keyboard", "tutorial.melee.gamepad", "tutorial.melee.touch", "tutorial.melee.mouse"),
        TutorialStep.PickUpGun => "tutorial.pick_up_gun",
        TutorialStep.ChangeGun => ByDevice(device, "tutorial.change_gun.keyboard", "tutorial.change_gun.gamepad", "tutorial.change_gun.touch", "tutorial.change_gun.mouse"),
        TutorialStep.Grenade => ByDevice(device, "tutorial.grenade.keyboard", "tutorial.grenade.gamepad", "tutorial.grenade.touch", "tutorial.grenade.mouse"),
        TutorialStep.Coins => "tutorial.coins",
        TutorialStep.Helicopter => "tutorial.helicopter",
        _ => "tutorial.done",
    };

    private static string ByDevice(InputDevice device, string keyboard, string gamepad, string touch, string mouse) => device switch
    {
        InputDevice.Keyboard => keyboard,
        InputDevice.Gamepad => gamepad,
        InputDevice.Touch => touch,
        _ => mouse,
    };
}
