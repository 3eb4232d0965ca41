using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hollowtide;

/// <summary>The JSON summary of a run written by <c>--report FILE</c>.</summary>
public sealed class RunReport
{
    /// <summary>"Running" when the time limit stopped the run, "Quit" when the game quit.</summary>
    public string Outcome { get; set; } = "Running";

    public long Frames { get; set; }

    public double GameSeconds { get; set; }

    public string ActiveScene { get; set; } = "";

    public int Warnings { get; set; }

    public int Errors { get; set; }

    public List<string> ErrorLines { get; set; } = [];

    public List<string> WarningLines { get; set; } = [];

    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    public static RunReport FromJson(string json) => JsonSerializer.Deserialize<RunReport>(json, s_json) ?? new RunReport();
}
