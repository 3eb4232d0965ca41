using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Platform;
using Hollowtide.Engine.Storage;
using Hollowtide.Game;

namespace Hollowtide;

/// <summary>Builds a running game from the command line's options and runs it headless or in a window.</summary>
public static class GameLauncher
{
    /// <summary>The frame time of headless runs: one frame of a 60 Hz display.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    private const string SaveFileName = "save.db";
    private const string LogFileName = "hollowtide.log";

    public static int Run(LaunchOptions options)
    {
        using var session = GameSession.Open(options);
        if (session is null)
        {
            return 1;
        }

        var outcome = RunHeadless(session.Runtime, options.MaxSeconds);
        session.WriteReport(options.ReportPath, outcome);
        return 0;
    }

    /// <summary>Runs frames at the fixed frame time until the game quits or the time limit passes.</summary>
    public static string RunHeadless(Runtime runtime, double? maxSeconds)
    {
        while (true)
        {
            if (runtime.Application.QuitRequested)
            {
                return "Quit";
            }

            if (maxSeconds is { } limit && runtime.Time.Time >= limit - 1e-9)
            {
                return "Running";
            }

            runtime.Frame(HeadlessFrameTime);
        }
    }

    /// <summary>Everything one run of the game owns: its log sinks, save file and runtime.</summary>
    public sealed class GameSession : IDisposable
    {
        private readonly FileLogSink? _fileLog;
        private readonly CaptureLogSink _capture;

        private GameSession(Runtime runtime, CaptureLogSink capture, FileLogSink? fileLog)
        {
            Runtime = runtime;
            _capture = capture;
            _fileLog = fileLog;
        }

        public Runtime Runtime { get; }

        public static GameSession? Open(LaunchOptions options)
        {
            var log = new Log();
            var capture = new CaptureLogSink();
            log.AddSink(capture);
            log.AddSink(new ConsoleLogSink(options.Headless ? LogLevel.Warning : LogLevel.Info));

            var dataPath = DataFolder.Prepare(options.DataDir, DataFolderEnvironment.FromProcess(), log);
            var fileLog = new FileLogSink(Path.Combine(dataPath, LogFileName));
            log.AddSink(fileLog);

            // Headless runs are repeatable by default; windowed play gets a fresh seed, logged for replays.
            var seed = options.Seed ?? (options.Headless ? 0 : Environment.TickCount);
            var runtime = new Runtime(seed, log)
            {
                SavedValues = SavedValues.Open(Path.Combine(dataPath, SaveFileName), log),
                Application = new Application(log, options.Headless ? new RecordingUrlOpener() : new SystemUrlOpener(), dataPath, options.Headless),
            };
            log.Info($"Hollowtide starting: seed {seed}, data folder {dataPath}");

            // Sources wake with the first scene, so the audio system is there before any content loads.
            // Until the desktop backend brings a sound device, every run plays into the recorder.
            AudioSystem.Install(runtime);

            var contentRoot = options.ContentRoot ?? ContentPaths.Find();
            if (contentRoot is null)
            {
                log.Error("The content folder was not found: looked for content/project.json beside the game and above the working folder");
                return null;
            }

            GameContent.Load(runtime, contentRoot);
            var sceneName = options.Scene ?? (runtime.Scenes.Source.BuildOrder.Count > 0 ? runtime.Scenes.Source.BuildOrder[0] : null);
            if (sceneName is null || !runtime.Scenes.LoadSceneNow(sceneName))
            {
                log.Error($"Cannot start: scene '{sceneName ?? "(none)"}' is not part of the game");
                fileLog.Dispose();
                runtime.SavedValues.Dispose();
                return null;
            }

            return new GameSession(runtime, capture, fileLog);
        }

        public void WriteReport(string? path, string outcome)
        {
            if (path is null)
            {
                return;
            }

            var report = new RunReport
            {
                Outcome = outcome,
                Frames = Runtime.Time.FrameCount,
                GameSeconds = Math.Round(Runtime.Time.Time, 3),
                ActiveScene = Runtime.Scenes.ActiveScene.Name,
                Warnings = Runtime.Log.WarningCount,
                Errors = Runtime.Log.ErrorCount,
                ErrorLines = [.. _capture.Errors],
                WarningLines = [.. _capture.Warnings],
            };

            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, report.ToJson());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"The report could not be written to {path}: {e.Message}");
            }
        }

        public void Dispose()
        {
            Runtime.SavedValues.Dispose();
            _fileLog?.Dispose();
        }
    }
}
