using Hollowtide.Game.Services;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The mission titles and descriptions in the game's four languages (0 English, 1 Spanish, 2 French,
/// 3 Portuguese; any other index reads as English). Titles and descriptions differ in French and in the
/// Spanish fence title.
/// </summary>
public static class MissionTexts
{
    /// <summary>The title shown above the mission description.</summary>
    public static string Title(MISSION_TYPE type, int lang) => type switch
    {
        MISSION_TYPE.Survior => GameLanguage.Pick("Hold on and fight!", lang, "¡Aguanta y lucha!", "Tiens bon et bats-toi!", "Espere e lute!"),
        MISSION_TYPE.DefenseFence => GameLanguage.Pick("Defense the fence!", lang, "Defiende la cerca", "Défendez la cloture", "Defenda a cerca!"),
        MISSION_TYPE.ProtectMan => GameLanguage.Pick("Rescue your crush", lang, "¡Rescata tu crush!", "Sauve votre crush!", "Resgate sua paixão!"),
        _ => GameLanguage.Pick("Reach to the helicopter!", lang, "¡Alcanza el helicoptero!", "Atteins l'helicoptere!", "Alcance o helicóptero!"),
    };

    /// <summary>The built-in description, used when the level brings no text of its own.</summary>
    public static string Description(MISSION_TYPE type, int lang) => type switch
    {
        MISSION_TYPE.Survior => GameLanguage.Pick("Hold on and fight!", lang, "¡Aguanta y lucha!", "Tenez bon et combattez!", "Espere e lute!"),
        MISSION_TYPE.DefenseFence => GameLanguage.Pick("Defense the fence!", lang, "¡Defiende la cerca!", "Defendez la cloture!", "Defenda a cerca!"),
        MISSION_TYPE.ProtectMan => GameLanguage.Pick("Rescue your crush", lang, "¡Rescata tu crush!", "Sauvez votre crush!", "Resgate sua paixão!"),
        _ => GameLanguage.Pick("Reach to the helicopter!", lang, "¡Alcanza el helicoptero!", "Atteignez l'helicoptere!", "Alcance o helicóptero!"),
    };
}
