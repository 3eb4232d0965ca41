using System.Diagnostics;
using System.Globalization;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Storage;

namespace Hollowtide.Content.Tests;

/// <summary>A game killed while it writes its save keeps every committed value and a readable file.</summary>
public sealed class CrashSafetyTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hollowtide-crash-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void A_game_killed_mid_write_many_times_keeps_every_committed_value_and_a_sound_save()
    {
        var random = new Random(18);
        var lastCommitted = 0;
        for (var kill = 0; kill < 25; kill++)
        {
            lastCommitted = RunAndKill(writesBeforeKill: random.Next(1, 40), random.Next(0, 3));

            var log = new Log();
            var capture = new CaptureLogSink();
            log.AddSink(capture);
            using var reopened = SavedValues.OpenReadOnly(Path.Combine(_dataDir, "save.db"), log);
            var counter = reopened.GetInt(ChildGame.CounterKey);

            // The value printed was committed; the one being written when the kill came may or may not be.
            Assert.InRange(counter, lastCommitted, lastCommitted + 1);
            // Each round writes the text first: it belongs to the counter's value or to the next one.
            Assert.Contains(reopened.GetString("Notes"), (string[])[ChildGame.Notes(counter), ChildGame.Notes(counter + 1)]);
            Assert.Empty(capture.Lines);
        }

        Assert.Empty(Directory.GetFiles(_dataDir, "*.corrupt-*"));

        // Each kill left its lock file behind, and each next writer took the folder over all the same.
        Assert.True(File.Exists(Path.Combine(_dataDir, "hollowtide.lock")));
        Assert.True(lastCommitted >= 25);
    }

    /// <summary>Starts the writer, lets it commit a number of values, kills it at once or a moment later; the last value it printed.</summary>
    private int RunAndKill(int writesBeforeKill, int extraMilliseconds)
    {
        var assembly = typeof(ChildGame).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", ["exec", assembly])
        {
            RedirectStandardOutput = true,
            Environment = { [ChildGame.Variable] = _dataDir },
        };
        using var child = Process.Start(start)!;
        var last = 0;
        for (var seen = 0; seen < writesBeforeKill; seen++)
        {
            var line = child.StandardOutput.ReadLine();
            Assert.True(line is not null, "the writer ended by itself");
            last = int.Parse(line, CultureInfo.InvariantCulture);
        }

        if (extraMilliseconds > 0)
        {
            Thread.Sleep(extraMilliseconds);
        }

        child.Kill();
        child.WaitForExit();

        // Values committed after the last one read are still in the pipe.
        while (child.StandardOutput.ReadLine() is { } more)
        {
            last = int.Parse(more, CultureInfo.InvariantCulture);
        }

        return last;
    }
}
