using System.Globalization;

namespace Hollowtide.Content.Tests;

/// <summary>
/// Run directly (<c>dotnet Hollowtide.Content.Tests.dll save-writer DIR</c>), this assembly opens a game
/// session on DIR and writes its save without end, printing each value once it is committed, until killed.
/// </summary>
public static class ChildGame
{
    public const string SaveWriter = "save-writer";

    /// <summary>The key the writer counts up in.</summary>
    public const string CounterKey = "gamesPlayed";

    /// <summary>The text written with value <paramref name="n"/>: long, and different every time, so the journal grows and checkpoints while the writer is killed.</summary>
    public static string Notes(int n) => new((char)('a' + (n % 26)), 3000 + (n % 7) * 500);

    public static int Main(string[] args)
    {
        if (args is not [SaveWriter, var dataDir])
        {
            return 2;
        }

        using var session = GameLauncher.GameSession.Create(new LaunchOptions { Headless = true, DataDir = dataDir });
        var store = session.Runtime.SavedValues;
        var start = store.GetInt(CounterKey);
        var stdout = Console.Out;
        for (var n = start + 1; ; n++)
        {
            store.SetString("Notes", Notes(n));
            store.SetInt(CounterKey, n);
            if (store.HasUnsavedChanges)
            {
                return 1;
            }

            stdout.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }
}
