using Hollowtide.Game.Services;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The mission titles and descriptions, from the string tables (any language index outside 0 to 3 reads as
/// English). Titles and descriptions differ in French and in the Spanish fence title.
/// </summary>
public static class MissionTexts
{
    /// <summary>The title shown above the mission description.</summary>
    public static string Title(MISSION_TYPE type, int lang) => GameText.Get(type switch
    {
        MISSION_TYPE.Survior => "mission.title.survive",
        MISSION_TYPE.DefenseFence => "mission.title.fence",
        MISSION_TYPE.ProtectMan => "mission.title.rescue",
        _ => "mission.title.helicopter",
    }, lang);

    /// <summary>The built-in description, used when the level brings no text of its own.</summary>
    public static string Description(MISSION_TYPE type, int lang) => GameText.Get(type switch
    {
        MISSION_TYPE.Survior => "mission.text.survive",
        MISSION_TYPE.DefenseFence => "mission.text.fence",
        MISSION_TYPE.ProtectMan => "mission.text.rescue",
        _ => "mission.text.helicopter",
    }, lang);
}
