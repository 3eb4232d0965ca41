using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Raylib.Input;

namespace Hollowtide.Desktop.Tests;

/// <summary>Pads in the log: named as they come and go, and an unmapped pad said once per name.</summary>
public sealed class GamepadWatchTests
{
    [Fact]
    public void A_pad_is_logged_by_name_and_one_without_a_mapping_is_told_once_however_often_it_comes_back()
    {
        var log = new Log();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        var watch = new GamepadWatch(log);

        // A mapped pad's triggers rest at −1: never called unmapped.
        for (var f = 0; f < 30; f++)
        {
            watch.Observe(0, true, "Xbox 360 Controller", -1f, -1f);
        }

        // An unmapped one reads all zeros; it is told once, even plugged in twice.
        for (var visit = 0; visit < 2; visit++)
        {
            for (var f = 0; f < 30; f++)
            {
                watch.Observe(1, true, "Odd Pad", 0f, 0f);
            }

            watch.Observe(1, false, "", 0f, 0f);
        }

        Assert.Equal(3, sink.Lines.Count(l => l.Message.StartsWith("Gamepad ", StringComparison.Ordinal) && l.Message.Contains("connected: ", StringComparison.Ordinal) && !l.Message.Contains("disconnected", StringComparison.Ordinal)));
        Assert.Equal(["Gamepad 2 disconnected: Odd Pad", "Gamepad 2 disconnected: Odd Pad"], sink.Lines.Where(l => l.Message.Contains("disconnected", StringComparison.Ordinal)).Select(l => l.Message));
        Assert.Single(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Gamepad 'Odd Pad' has no known mapping", StringComparison.Ordinal));
        Assert.DoesNotContain(sink.Lines, l => l.Message.Contains("'Xbox 360 Controller' has no", StringComparison.Ordinal));
    }
}
