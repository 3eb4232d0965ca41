using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Run;

/// <summary>
/// Warnings about the same missing piece of content (the "HealthBar" template, say) said once per game,
/// not once for every enemy of a wave.
/// </summary>
internal sealed class ContentWarnings
{
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);

    public static void Once(Runtime runtime, string key, string message)
    {
        var warnings = runtime.Services.GetOrAdd(static () => new ContentWarnings());

        if (warnings._said.Add(key))
        {
            runtime.Log.Warning(message);
        }
    }
}
