using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Platform;
using Hollowtide.Engine.Platform.Services;
using Hollowtide.Engine.Raylib;
using Hollowtide.Engine.Raylib.Rendering;
using Hollowtide.Engine.Storage;
using Hollowtide.Game;
using Hollowtide.Game.Autoplay;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Player;

namespace Hollowtide;

/// <summary>Builds a running game from the command line's options and runs it headless or in a window.</summary>
public static class GameLauncher
{
    /// <summary>The frame time of headless runs: one frame of a 60 Hz display.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>The scene every level is played in.</summary>
    public const string LevelScene = "Playing";

    private const string CompilationProfileFile = "window-start.jit";

    /// <summary>How long a windowed frame spends on the content left from the quick load.</summary>
    private static readonly TimeSpan s_contentSlice = TimeSpan.FromMilliseconds(4);

    public static int Run(LaunchOptions options)
    {
        if (options.ReplayPath is { } replayPath)
        {
            return Replay(options, replayPath);
        }

        if (options.Headless)
        {
            using var headless = GameSession.Create(options);
            return RunHeadless(headless, options);
        }

        // The methods the last start compiled are compiled again ahead of use, on other cores.
        var cache = Path.Combine(DataFolder.Resolve(options.DataDir, DataFolderEnvironment.FromProcess()), WindowAssets.CacheFolder);
        StartCompilationProfile(cache);

        // From the first moment the log and save are opened, and the assets read and painted, on other
        // cores while this one opens the window: each of them takes a while on its first use. The window
        // waits for the save first, so it starts first.
        var creating = Task.Run(() => GameSession.Create(options));
        var assets = WindowAssets.Start(options, cache);
        var hostOptions = new DesktopHostOptions
        {
            Width = options.WindowSize?.Width ?? Screen.DefaultWidth,
            Height = options.WindowSize?.Height ?? Screen.DefaultHeight,
            Screenshot = options.ScreenshotPath is { } path ? new ScreenshotRequest(path, options.ScreenshotFrames) : null,

            // A screenshot opens the window at its standard size, and leaves the player's placement alone.
            RememberPlacement = options.ScreenshotPath is null,
        };
        DesktopHost.OpenWindowEarly(hostOptions);
        using var session = creating.GetAwaiter().GetResult();
        return RunWindowed(session, hostOptions, assets);
    }

    /// <summary>
    /// Has the runtime record which methods a windowed start compiles into <paramref name="folder"/>, and
    /// compile those of the last start on other cores before they are first called (code compiled ahead
    /// of time, as in a published game, needs little of it). A folder that cannot be made only costs that.
    /// </summary>
    private static void StartCompilationProfile(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(CompilationProfileFile);
    }

    private static int RunHeadless(GameSession session, LaunchOptions options)
    {
        session.InstallHeadlessAudio();
        if (!session.LoadContentAndStart(paintArt: null))
        {
            return 1;
        }

        string outcome;
        if (options.Monkey is not null)
        {
            outcome = session.RunMonkey(options.MaxSeconds ?? MonkeyRun.DefaultSeconds);
        }
        else
        {
            outcome = RunFrames(session.Runtime, options.MaxSeconds, untilLevelEnds: options.Level is not null);
        }

        session.WriteReport(options.ReportPath, outcome);
        return 0;
    }

    /// <summary>Plays a recording back headless, from its own seed, scene and saved values, until its last frame.</summary>
    private static int Replay(LaunchOptions options, string path)
    {
        InputReplayer replayer;
        try
        {
            replayer = InputReplayer.Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Console.Error.WriteLine($"The recording '{path}' cannot be played: {e.Message}");
            return 1;
        }

        using (replayer)
        {
            var start = replayer.Start;
            var replayOptions = options with
            {
                Headless = true,
                Seed = start.Seed,
                Scene = start.Scene,
                Level = start.Level,
                Dev = start.Developer,
            };
            using var session = GameSession.Create(replayOptions, start);
            AudioSystem.Install(session.Runtime);
            if (!session.LoadContentAndStart(paintArt: null))
            {
                return 1;
            }

            replayer.Install(session.Runtime);
            var outcome = session.RunReplay(replayer);
            session.WriteReport(options.ReportPath, outcome);
            return 0;
        }
    }

    private static int RunWindowed(GameSession session, DesktopHostOptions hostOptions, WindowAssets? assets)
    {
        var options = session.Options;
        using var host = new DesktopHost(session.Runtime, hostOptions);
        if (!host.Open())
        {
            return host.ExitCode;
        }

        if (assets is null)
        {
            // Says why in the log.
            _ = session.FindContent();
            return 1;
        }

        // The title scene is built while the art is painted; its pictures are on the textures before the first frame.
        if (session.LoadContentAndStart(assets.Preload, assets.RegisterSprites(host)) is not { } completion)
        {
            return 1;
        }

        assets.UploadPages(host);

        var runtime = session.Runtime;
        var outcome = "Running";
        while (host.Step())
        {
            // The templates and checks left from the quick load, a slice at a time, well inside a frame.
            if (!completion.IsComplete)
            {
                var sliceStart = Stopwatch.GetTimestamp();
                completion.Step(() => Stopwatch.GetElapsedTime(sliceStart) >= s_contentSlice);
            }

            if (options.MaxSeconds is { } limit && runtime.Time.Time >= limit - 1e-9)
            {
                break;
            }
        }

        // Whatever the run was too short for: the load's faults are logged in every run.
        completion.Complete();
        assets.FinishKeeping();
        if (runtime.Application.QuitRequested)
        {
            outcome = "Quit";
        }

        session.WriteReport(options.ReportPath, outcome);
        return host.ExitCode;
    }

    /// <summary>
    /// A window's assets: read, painted (or taken from the atlas kept from an earlier run of the same art)
    /// and premultiplied for the textures, on worker threads.
    /// </summary>
    private sealed class WindowAssets
    {
        /// <summary>Where under the data folder a window keeps what makes the next start quicker; deleting it is always safe.</summary>
        public const string CacheFolder = "cache";

        private const string AtlasFile = "art-atlas.bin";

        private readonly Task<ArtAtlas> _laidOut;
        private readonly Task<(ArtAtlas Atlas, byte[][] Premultiplied)> _painted;
        private Task _keeping = Task.CompletedTask;

        private WindowAssets(string contentRoot, ArtAtlasCache cache)
        {
            // The first frame waits for the art, and no sound plays before it: the sounds wait their turn.
            var painting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var laidOut = new TaskCompletionSource<ArtAtlas>(TaskCreationOptions.RunContinuationsAsynchronously);
            _laidOut = laidOut.Task;
            Preload = AssetPreload.Start(contentRoot, soundsAfter: painting.Task);
            var kept = Task.Run(() =>
            {
                var key = ArtAtlasCache.KeyOf(contentRoot);
                return (Key: key, Atlas: cache.TryRead(key));
            });
            _painted = Task.WhenAll(Preload.Art, kept).ContinueWith(
                _ =>
                {
                    try
                    {
                        var library = Preload.Art.GetAwaiter().GetResult();
                        var (key, atlas) = kept.GetAwaiter().GetResult();
                        if (atlas is null || !ArtAtlasCache.Fits(atlas, library))
                        {
                            // Where each picture goes is known before its pixels: the scene is built from it while they are painted.
                            var painter = new ArtPainter(library);
                            laidOut.SetResult(painter.LayOut());
                            var painted = painter.Paint();
                            _keeping = Task.Run(() => cache.TryWrite(key, painted));
                            atlas = painted;
                        }
                        else
                        {
                            laidOut.SetResult(atlas);
                        }

                        return (atlas, AtlasTextures.Premultiply(atlas));
                    }
                    catch (Exception e)
                    {
                        // The main thread waits for the layout: it learns of the fault instead of waiting on.
                        laidOut.TrySetException(e);
                        throw;
                    }
                    finally
                    {
                        painting.SetResult();
                    }
                },
                TaskScheduler.Default);
        }

        public AssetPreload Preload { get; }

        /// <summary>
        /// Starts on the content folder the options name, with the atlas kept in <paramref name="cacheFolder"/>;
        /// null when there is no content folder (the session says why).
        /// </summary>
        public static WindowAssets? Start(LaunchOptions options, string cacheFolder) =>
            ContentPaths.Find(options.ContentRoot) is { } contentRoot
                ? new WindowAssets(contentRoot, new ArtAtlasCache(Path.Combine(cacheFolder, AtlasFile)))
                : null;

        /// <summary>Registers every picture as a sprite in <paramref name="host"/>'s game once the atlas is laid out, before its pixels are painted.</summary>
        public Action<ArtLibrary> RegisterSprites(DesktopHost host) => library =>
            SpriteSheet.Register(library, _laidOut.GetAwaiter().GetResult(), host.Runtime.Resources);

        /// <summary>Uploads the atlas's pages to <paramref name="host"/>'s textures once painting is done.</summary>
        public void UploadPages(DesktopHost host)
        {
            var (atlas, premultiplied) = _painted.GetAwaiter().GetResult();
            host.UseAtlasPages(atlas, premultiplied);
        }

        /// <summary>Waits for a freshly painted atlas to be kept, so that a short run leaves the next one a whole file.</summary>
        public void FinishKeeping() => _keeping.Wait();
    }

    /// <summary>
    /// Runs frames at the fixed frame time until the game quits, the time limit passes or, with
    /// <paramref name="untilLevelEnds"/>, the level's outcome is decided and its end panel shows.
    /// </summary>
    public static string RunFrames(Runtime runtime, double? maxSeconds, bool untilLevelEnds = false)
    {
        while (true)
        {
            if (runtime.Application.QuitRequested)
            {
                return "Quit";
            }

            if (untilLevelEnds && MenuManager.Instance is { EndPanelShown: true })
            {
                return "Running";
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
        private const string SaveFileName = "save.db";
        private const string LogFileName = "hollowtide.log";

        private readonly FileLogSink? _fileLog;
        private readonly DataFolderLock? _folderLock;
        private readonly CaptureLogSink _capture;
        private readonly LaunchOptions _options;
        private readonly RunStart _start;
        private InputRecorder? _recorder;
        private MonkeyRun? _monkey;

        private GameSession(Runtime runtime, CaptureLogSink capture, FileLogSink? fileLog, DataFolderLock? folderLock, LaunchOptions options, RunStart start)
        {
            Runtime = runtime;
            _capture = capture;
            _fileLog = fileLog;
            _folderLock = folderLock;
            _options = options;
            _start = start;
        }

        public Runtime Runtime { get; }

        /// <summary>The command line's options the session was made for.</summary>
        public LaunchOptions Options => _options;

        /// <summary>The console shows warnings and errors unless --verbose asks for every line; the log file keeps all of them.</summary>
        internal static LogLevel ConsoleLevel(LaunchOptions options) => options.Verbose ? LogLevel.Info : LogLevel.Warning;

        /// <summary>
        /// Opens the log, the data folder and the save file, and makes the runtime; loads nothing yet.
        /// A data folder another copy of the game is using is read but not written: its save is played
        /// on in memory and this copy keeps no log file there.
        /// </summary>
        /// <remarks>A replay (<paramref name="replay"/> given) starts from the recorded saved values in memory and writes nothing to the data folder.</remarks>
        public static GameSession Create(LaunchOptions options, RunStart? replay = null)
        {
            var log = new Log();
            var capture = new CaptureLogSink();
            log.AddSink(capture);
            log.AddSink(new ConsoleLogSink(ConsoleLevel(options)));

            var dataPath = DataFolder.Prepare(options.DataDir, DataFolderEnvironment.FromProcess(), log);
            var folderLock = DataFolderLock.TryClaim(dataPath, out var heldElsewhere);
            var savePath = Path.Combine(dataPath, SaveFileName);
            FileLogSink? fileLog = null;
            SavedValues savedValues;
            if (replay is not null)
            {
                savedValues = SavedValues.InMemory(replay.SavedValues, log);
            }
            else if (heldElsewhere)
            {
                log.Warning(
                    $"Another copy of Hollowtide is using the data folder '{dataPath}': this one plays on the progress " +
                    "saved there but keeps no change and writes no log. Close the other copy to save again.");
                savedValues = SavedValues.OpenReadOnly(savePath, log);
            }
            else
            {
                fileLog = new FileLogSink(
                    Path.Combine(dataPath, LogFileName),
                    reason => log.Warning($"The log file in '{dataPath}' cannot be written ({reason}); the log goes on on the console only."));
                log.AddSink(fileLog);
                savedValues = SavedValues.Open(savePath, log);
            }

            // Headless runs are repeatable by default; windowed play gets a fresh seed, logged for replays.
            var seed = options.Seed ?? options.Monkey ?? (options.Headless ? 0 : Environment.TickCount);
            var runtime = new Runtime(seed, log)
            {
                SavedValues = savedValues,
                Application = new Application(log, options.Headless ? new RecordingUrlOpener() : new SystemUrlOpener(), dataPath, options.Headless),

                // Nothing is drawn without a window: the draw lists would be built for no one.
                BuildsDrawLists = !options.Headless,
            };
            log.Info($"Hollowtide starting: seed {seed}, data folder {dataPath}");
            var start = new RunStart(seed, options.Scene, options.Level, options.Dev, savedValues.Entries()) { KeepsGoingAfterQuit = options.Monkey is not null };
            return new GameSession(runtime, capture, fileLog, folderLock, options, replay ?? start);
        }

        /// <summary>Sound without a device: voices play on the clock and nothing is recorded (no one reads it, and it would grow with every shot).</summary>
        public void InstallHeadlessAudio() => AudioSystem.Install(Runtime).Recording!.KeepsEvents = false;

        /// <summary>The content folder to load, or null (with the reason logged) when there is none.</summary>
        public string? FindContent()
        {
            var contentRoot = ContentPaths.Find(_options.ContentRoot);
            if (contentRoot is null)
            {
                Runtime.Log.Error("The content folder was not found: looked for content/project.json beside the game and above the working folder");
            }

            return contentRoot;
        }

        /// <summary>Loads the content and opens the first scene; false (with the reason logged) if the game cannot start.</summary>
        public bool LoadContentAndStart(Action<ArtLibrary>? paintArt) =>
            FindContent() is { } contentRoot && Start(() => GameContent.Load(Runtime, contentRoot, paintArt));

        /// <summary>
        /// A window's start: the assets come from <paramref name="preload"/> and each template is built on its
        /// first use, so the first frame waits for little. Returns the work left (to be done between frames),
        /// or null (with the reason logged) if the game cannot start.
        /// </summary>
        public ContentCompletion? LoadContentAndStart(AssetPreload preload, Action<ArtLibrary> paintArt)
        {
            ContentCompletion? completion = null;
            return Start(() => completion = GameContent.LoadForWindow(Runtime, preload, paintArt)) ? completion : null;
        }

        private bool Start(Action loadContent)
        {
            var log = Runtime.Log;

            // Before the content: the stand-in's settings in the start scene find the command line's choice in place.
            var ads = StandInAdNetwork.Install(Runtime);
            if (_options.Ads is { } adsName && StandInAdBehaviours.TryParse(adsName, out var behaviour))
            {
                (ads.Behaviour, ads.BehaviourFixed) = (behaviour, true);
            }

            loadContent();
            if (_options.Autoplay && _options.Campaign)
            {
                CampaignBot.Install(Runtime);
            }
            else if (_options.Autoplay)
            {
                AutoplayBot.Install(Runtime);
            }

            if (_options.Monkey is { } monkeySeed)
            {
                MonkeyPlayer.Install(Runtime, monkeySeed);
            }

            // Before the first scene wakes, so its settings object takes the switch up.
            GameRun.Of(Runtime).DeveloperMode = _options.Dev;
            var buildOrder = Runtime.Scenes.Source.BuildOrder;
            var sceneName = _options.Scene ?? (buildOrder.Count > 0 ? buildOrder[0] : null);
            if (_options.Level is { } level)
            {
                sceneName = _options.Scene ?? LevelScene;
                StartAsFromTheMap(level);
            }
            else if (_options.Scene is not null)
            {
                // A scene opened directly (the practice range) is played with the guns owned from the start, as from the menu.
                StartingGuns.PickWhereEmpty(Runtime);
            }

            if (sceneName is null || !Runtime.Scenes.LoadSceneNow(sceneName))
            {
                log.Error($"Cannot start: scene '{sceneName ?? "(none)"}' is not part of the game");
                return false;
            }

            // Last, so the recording wraps whatever feeds the game: the devices, the bot or the monkey.
            if (_options.RecordPath is { } recordPath)
            {
                _recorder = InputRecorder.Start(Runtime, recordPath, _start);
            }

            _monkey = new MonkeyRun(Runtime, sceneName, _start.KeepsGoingAfterQuit);
            return true;
        }

        /// <summary>Runs the monkey's frames for <paramref name="seconds"/> of game time; quits are counted and play goes on from the start scene.</summary>
        public string RunMonkey(double seconds)
        {
            while (Runtime.Time.Time < seconds - 1e-9)
            {
                _monkey!.Frame(HeadlessFrameTime);
            }

            return "Running";
        }

        /// <summary>Plays every recorded frame at its recorded frame time.</summary>
        public string RunReplay(InputReplayer replayer)
        {
            while (replayer.TryNextFrame(out var frameTime))
            {
                _monkey!.Frame(frameTime);
                if (Runtime.Application.QuitRequested && !_start.KeepsGoingAfterQuit)
                {
                    return "Quit";
                }
            }

            return "Running";
        }

        /// <summary>What the start scene and a level button leave behind: the game-mode object and the level's number.</summary>
        private void StartAsFromTheMap(int level)
        {
            GameRun.Enter(Runtime);
            var mode = Runtime.CreateObject("GameMode").AddComponent<GameMode>();
            mode.showInfor = false;
            GlobalValue.levelPlaying = level;

            StartingGuns.PickWhereEmpty(Runtime);
        }

        public void WriteReport(string? path, string outcome)
        {
            if (path is null)
            {
                return;
            }

            var game = GameManager.Instance;
            var inLevel = LevelWave.Instance is not null;
            var report = new RunReport
            {
                Outcome = game?.State switch
                {
                    GameState.Success => "Success",
                    GameState.GameOver => "GameOver",
                    _ => outcome,
                },
                Level = inLevel ? GlobalValue.levelPlaying : 0,
                Kills = LevelEnemyManager.Instance?.Kills ?? 0,
                Coins = GlobalValue.SavedCoins,
                PlayerHealth = Math.Round(game?.Player?.currentHealth ?? 0f, 2),
                LevelsWon = GlobalValue.LevelPass,
                Guns = OwnedGuns(),
                Boosts = new() { ["DoubleArrow"] = GlobalValue.ItemDoubleArrow, ["Poison"] = GlobalValue.ItemPoison, ["Freeze"] = GlobalValue.ItemFreeze },
                Frames = Runtime.Time.FrameCount,
                GameSeconds = Math.Round(Runtime.Time.Time, 3),
                ActiveScene = Runtime.Scenes.ActiveScene.Name,
                Warnings = Runtime.Log.WarningCount,
                Errors = Runtime.Log.ErrorCount,
                ErrorLines = [.. _capture.Errors],
                WarningLines = [.. _capture.Warnings],
                Exceptions = (_monkey?.EscapedExceptions ?? 0) + _capture.Errors.Count(MonkeyRun.ReportsAnException),
                FramesPerScene = _monkey?.FramesPerScene is { Count: > 0 } scenes ? new Dictionary<string, long>(scenes) : null,
                FramesPerScreen = _monkey?.FramesPerScreen is { Count: > 0 } screens ? new Dictionary<string, long>(screens) : null,
                SharePerScene = RunReport.Shares(_monkey?.FramesPerScene),
                SharePerScreen = RunReport.Shares(_monkey?.FramesPerScreen),
                Restarts = _monkey?.Restarts ?? 0,
            };

            if (Runtime.GetSystem<CampaignBot>() is { } campaign)
            {
                report.Attempts = campaign.Attempts.ToDictionary(a => a.Key.ToString(CultureInfo.InvariantCulture), a => a.Value);
                report.Purchases = [.. campaign.Purchases];
                report.Levels = [.. campaign.Runs];
            }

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

        private List<RunReport.OwnedGun> OwnedGuns()
        {
            var guns = Runtime.Resources.Load<GameObject>("GunManager")?.GetComponent<GunManager>()?.listGun ?? [];
            return [.. guns.Where(static g => g.isUnlocked).Select(static g => new RunReport.OwnedGun(g.gunID, g.CurrentUpgrade))];
        }

        public void Dispose()
        {
            _recorder?.Dispose();
            Runtime.SavedValues.Dispose();
            _fileLog?.Dispose();
            _folderLock?.Dispose();
        }
    }
}
