using Hollowtide.Engine.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Autoplay;

/// <summary>
/// Names the screen that is up as its scene and the panel on top, such as "Menu/Shop" or
/// "Playing/Victory", so that a monkey run can tell how much of its time each screen got.
/// </summary>
public static class ScreenNames
{
    /// <summary>The panel of a level while it is being played, with no panel over it.</summary>
    public const string LevelPlay = "Level";

    /// <summary>The scene and the panel on top of it, parted by a slash.</summary>
    public static string Current(Runtime runtime)
    {
        var scene = runtime.Scenes.ActiveScene.Name;
        return $"{scene}/{Panel(runtime, scene) ?? scene}";
    }

    private static string? Panel(Runtime runtime, string scene)
    {
        if (runtime.FindObjectOfType<SettingsPanel>() is { } settings)
        {
            return settings.controlsPage is { ActiveInHierarchy: true } ? "Controls" : "Settings";
        }

        if (scene == MenuManager.HomeScene && MainMenuHomeScene.Instance is { } home)
        {
            // The shop and the exit question open over the weapon choice and the map.
            return Shown(home.Loading) ? "Loading"
                : Shown(home.Shop) ? "Shop"
                : Shown(home.ExitUI) ? "Exit"
                : Shown(home.ChooseWeapon) ? "WeaponChoice"
                : Shown(home.MapUI) ? "Map"
                : Shown(home.StartUI) ? "Home"
                : null;
        }

        if (MenuManager.Instance is { } level)
        {
            return Shown(level.LoadingUI) ? "Loading"
                : Shown(level.CampaignUI) ? "CampaignComplete"
                : Shown(level.VictotyUI) ? "Victory"
                : Shown(level.FailUI) ? "GameOver"
                : Shown(level.PauseUI) ? "Pause"
                : Shown(level.StartUI) ? "StartBanner"
                : LevelPlay;
        }

        return null;
    }

    private static bool Shown(GameObject? panel) => panel is { ActiveInHierarchy: true };
}
