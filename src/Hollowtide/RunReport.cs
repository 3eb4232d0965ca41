using System.Text.Json;
using System.Text.Json.Serialization;
using Hollowtide.Game.Autoplay;

namespace Hollowtide;

/// <summary>The JSON summary of a run written by <c>--report FILE</c>.</summary>
public sealed class RunReport
{
    /// <summary>A gun owned at the end of the run and the upgrade step it stands at.</summary>
    public sealed record OwnedGun(string Gun, int Step);

    /// <summary>"Success" or "GameOver" once a level has ended; otherwise "Running" when the time limit stopped the run, "Quit" when the game quit.</summary>
    public string Outcome { get; set; } = "Running";

    /// <summary>The level played; 0 outside the level scene.</summary>
    public int Level { get; set; }

    /// <summary>Enemies killed in the level.</summary>
    public int Kills { get; set; }

    public int Coins { get; set; }

    /// <summary>The player's health left; 0 without a player.</summary>
    public double PlayerHealth { get; set; }

    /// <summary>The highest level passed on this save.</summary>
    public int LevelsWon { get; set; }

    /// <summary>With <c>--campaign</c>: levels started, by level number.</summary>
    public Dictionary<string, int> Attempts { get; set; } = [];

    /// <summary>The guns owned, each with its upgrade step (0 is the gun's base).</summary>
    public List<OwnedGun> Guns { get; set; } = [];

    /// <summary>With <c>--campaign</c>: every purchase in order, and every level played with how it went.</summary>
    public List<string> Purchases { get; set; } = [];

    /// <summary>Boost items in store at the end: "DoubleArrow", "Poison", "Freeze".</summary>
    public Dictionary<string, int> Boosts { get; set; } = [];

    public List<CampaignLevelRun> Levels { get; set; } = [];

    public long Frames { get; set; }

    /// <summary>Game seconds run; a headless level run stops as its end panel shows, so there this is when the level ended.</summary>
    public double GameSeconds { get; set; }

    public string ActiveScene { get; set; } = "";

    public int Warnings { get; set; }

    public int Errors { get; set; }

    public List<string> ErrorLines { get; set; } = [];

    public List<string> WarningLines { get; set; } = [];

    /// <summary>Exceptions the game caught and reported, and any that escaped a frame.</summary>
    public int Exceptions { get; set; }

    /// <summary>Frames spent in each scene, for monkey runs and replays; null otherwise.</summary>
    public Dictionary<string, long>? FramesPerScene { get; set; }

    /// <summary>Frames spent on each screen, named as the scene and the panel on top ("Menu/Shop", "Playing/Victory"); null as above.</summary>
    public Dictionary<string, long>? FramesPerScreen { get; set; }

    /// <summary>Each scene's share of the frames, in percent; null as above.</summary>
    public Dictionary<string, double>? SharePerScene { get; set; }

    /// <summary>Each screen's share of the frames, in percent; null as above.</summary>
    public Dictionary<string, double>? SharePerScreen { get; set; }

    /// <summary>Each count's share of all of them, in percent to a tenth.</summary>
    public static Dictionary<string, double>? Shares(IReadOnlyDictionary<string, long>? frames)
    {
        if (frames is null || frames.Count == 0)
        {
            return null;
        }

        var total = (double)frames.Values.Sum();
        return frames.OrderByDescending(f => f.Value).ToDictionary(f => f.Key, f => Math.Round(100 * f.Value / total, 1), StringComparer.Ordinal);
    }

    /// <summary>Times a monkey run started again from the start scene, after a quit or a long stay on one screen.</summary>
    public int Restarts { get; set; }

    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    public static RunReport FromJson(string json) => JsonSerializer.Deserialize<RunReport>(json, s_json) ?? new RunReport();
}
