using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests
{
    [Fact]
    public void A_log_file_on_a_full_disk_is_given_up_with_one_warning_and_the_log_goes_on()
    {
        // Every write to /dev/full fails as on a full disk; the buffer then fails again when flushed on close.
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var sink = new FileLogSink("/dev/full", reason => log.Warning("log file lost: " + reason));
        log.AddSink(sink);

        for (var i = 0; i < 100; i++)
        {
            log.Info("line " + i);
        }

        sink.Dispose();

        Assert.NotNull(sink.FailureReason);
        Assert.Single(capture.Warnings, w => w.StartsWith("log file lost", StringComparison.Ordinal));
        Assert.Equal(100, capture.Lines.Count(l => l.Level == LogLevel.Info));
    }
}
