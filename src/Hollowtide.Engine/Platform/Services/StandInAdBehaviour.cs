namespace Hollowtide.Engine.Platform.Services;

/// <summary>How the stand-in ad network answers: chosen by the ad settings in content or by <c>--ads</c>.</summary>
public enum StandInAdBehaviour
{
    /// <summary>Every load fills after the load time; every show opens.</summary>
    Fill,

    /// <summary>Loads complete with no advertisement.</summary>
    Empty,

    /// <summary>Loads fail with a network error.</summary>
    FailLoad,

    /// <summary>Loads fill, but every show fails to open.</summary>
    FailShow,

    /// <summary>As <see cref="Fill"/>, with the slow load time.</summary>
    Slow,
}

/// <summary>The names of <see cref="StandInAdBehaviour"/> on the command line and in content.</summary>
public static class StandInAdBehaviours
{
    /// <summary>The names in order: "fill", "empty", "fail-load", "fail-show", "slow".</summary>
    public static IReadOnlyList<string> Names { get; } = ["fill", "empty", "fail-load", "fail-show", "slow"];

    public static bool TryParse(string? name, out StandInAdBehaviour behaviour)
    {
        var index = -1;
        for (var i = 0; i < Names.Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase))
            {
                index = i;
            }
        }

        behaviour = index < 0 ? StandInAdBehaviour.Fill : (StandInAdBehaviour)index;
        return index >= 0;
    }
}
