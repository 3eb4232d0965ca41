namespace Hollowtide.Engine.Diagnostics;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>A destination for log lines: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's log: plain lines at three levels, fanned out to every sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];

    public int InfoCount { get; private set; }
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Info: InfoCount++; break;
            case LogLevel.Warning: WarningCount++; break;
            default: ErrorCount++; break;
        }

        for (var i = 0; i < _sinks.Count; i++)
        {
            _sinks[i].Write(level, message);
        }
    }
}

/// <summary>Keeps every line in memory so tests and the run report can read them back.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public IEnumerable<string> Errors => _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public void Write(LogLevel level, string message) => _lines.Add((level, message));

    public bool Contains(LogLevel level, string message) => _lines.Contains((level, message));

    public void Clear() => _lines.Clear();
}

/// <summary>Writes lines to standard output (information) and standard error (warnings, errors).</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level < minimum)
        {
            return;
        }

        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        try
        {
            writer.WriteLine(Prefix(level) + message);
        }
        catch (IOException)
        {
            // A console redirected to a full disk or a closed pipe: the game plays on without it.
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        _ => "[error] ",
    };
}

/// <summary>
/// Appends lines to a log file. A file that cannot be written (a full disk, a vanished folder) is given
/// up on without throwing, and <c>onFailure</c> hears of it once, so the game plays on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Action<string>? _onFailure;
    private StreamWriter? _writer;

    public FileLogSink(string path, Action<string>? onFailure = null)
    {
        _onFailure = onFailure;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailureReason = e.Message;
        }
    }

    public string? FailureReason { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (_writer is null)
        {
            return;
        }

        try
        {
            _writer.WriteLine(ConsoleLogSink.Prefix(level) + message);
        }
        catch (IOException e)
        {
            FailureReason = e.Message;
            Close();

            // After closing: the warning goes through the same log and must not come back here.
            _onFailure?.Invoke(e.Message);
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            // Closing flushes what is still buffered; on a full disk that fails again, and the lines are let go.
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
