using System.Globalization;

namespace Hollowtide.Content.Tests;

/// <summary>
/// Started with <see cref="Variable"/> set to a data folder, this test assembly is no test run but a game
/// session on that folder that writes its save without end, printing each value once it is committed,
/// until it is killed.
/// </summary>
public static class ChildGame
{
    /// <summary>The environment variable that turns this assembly into the writer.</summary>
    public const string Variable = "HOLLOWTIDE_TEST_SAVE_WRITER";

    /// <summary>The key the writer counts up in.</summary>
    public const string CounterKey = "gamesPlayed";

    /// <summary>The text written with value <paramref name="n"/>: long, and different every time, so the journal grows and checkpoints while the writer is killed.</summary>
    public static string Notes(int n) => new((char)('a' + (n % 26)), 3000 + (n % 7) * 500);

    /// <summary>Runs before the test framework's own entry point, and takes over only in the child.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning disable CA2255 // The writer must start before the test framework does.
    internal static void TakeOverInTheChild()
#pragma warning restore CA2255
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } dataDir)
        {
            Environment.Exit(WriteUntilKilled(dataDir));
        }
    }

    private static int WriteUntilKilled(string dataDir)
    {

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
