using System.Diagnostics;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Platform;
using Hollowtide.Engine.Raylib.Audio;
using Hollowtide.Engine.Raylib.Input;
using Hollowtide.Engine.Raylib.Rendering;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Raylib_cs;
using Color = Hollowtide.Engine.Widgets.Color;

namespace Hollowtide.Engine.Raylib;

/// <summary>Draw <see cref="Frames"/> frames, write the next one to <see cref="Path"/> as a PNG, and stop.</summary>
public readonly record struct ScreenshotRequest(string Path, int Frames);

/// <summary>Where the last frame's time went, in milliseconds: the game's frame, building the picture, and handing it to the display.</summary>
public readonly record struct FrameTimings(double Update, double Draw, double Present)
{
    public double Total => Update + Draw + Present;
}

/// <summary>How the desktop window opens and runs.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = Screen.DefaultWidth;

    public int Height { get; init; } = Screen.DefaultHeight;

    public string Title { get; init; } = "Hollowtide";

    /// <summary>The picture's aspect; the window letterboxes to it.</summary>
    public float Aspect { get; init; } = Letterbox.ReferenceAspect;

    public ScreenshotRequest? Screenshot { get; init; }

    /// <summary>Stop after this many frames (benchmarks); null runs until the game quits or the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>
    /// Seconds each frame pretends to take instead of the real clock. Screenshots use 1/60 unless told
    /// otherwise, so the same frame count always shows the same moment.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>False keeps the sound card closed: voices are kept on the clock only.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Open the window where the last run left it (size, position, full screen) and remember it on closing.</summary>
    public bool RememberPlacement { get; init; }
}

/// <summary>
/// Runs a game in a desktop window through Raylib: a resizable window (1280×720 by default) with the
/// picture letterboxed to 16:9, F11 or Alt+Enter for full screen, the game's frame driven by the real
/// clock at <see cref="Application.TargetFrameRate"/>, the main camera's view drawn in sorting order,
/// the screen layer on top, sound through the audio device, and a screenshot mode for tests.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    // A window opened early that failed is not tried again: the host reports it.
    private static bool s_openedEarly;

    private readonly Stopwatch _clock = new();
    private RaylibQuadBatch? _batch;
    private ScreenPainter? _painter;
    private WidgetDrawer? _widgetDrawer;
    private ScreenRect _view;
    private int _appliedFrameRate = int.MinValue;
    private bool _focused = true;
    private RaylibInput? _devices;
    private WindowPlacement _lastWindowed;
    private string? _capturePath;

    // A frame read back for a screenshot, written to its file once the frame is on screen.
    private (Raylib_cs.Image Image, string Path, long Frame)? _shot;
    private bool _disposed;

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        Runtime = runtime;
        Options = options ?? new DesktopHostOptions();
        runtime.Rendering();
    }

    public Runtime Runtime { get; }

    public DesktopHostOptions Options { get; }

    public bool IsOpen { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>0 after a clean run; 1 when the window could not open or a screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The letterboxed picture inside the window, in window pixels.</summary>
    public ScreenRect View => _view;

    public AtlasTextures? Textures { get; private set; }

    public DesktopText? Text { get; private set; }

    public RaylibAudioDevice? Audio { get; private set; }

    /// <summary>Screen-space drawing (widgets, labels), valid once the window is open.</summary>
    public ScreenPainter? Painter => _painter;

    /// <summary>Where the last frame's time went.</summary>
    public FrameTimings LastFrame { get; private set; }

    /// <summary>World quads drawn in the last frame.</summary>
    public int QuadsDrawn => _batch?.QuadCount ?? 0;

    /// <summary>Raised when the picture is complete, just before it goes to the display.</summary>
    public event Action? Presenting;

    /// <summary>Drawn after the world and the widgets, in screen pixels (y down), with premultiplied blending.</summary>
    public event Action<ScreenPainter>? DrawOverlay;

    /// <summary>Opens the window and the sound device; false (with an error logged) when there is no display to open it on.</summary>
    public bool Open()
    {
        if (IsOpen)
        {
            return true;
        }

        RaylibLog.Attach(Runtime.Log);
        if (!Raylib_cs.Raylib.IsWindowReady() && !s_openedEarly)
        {
            InitWindow(Options);
        }

        s_openedEarly = false;

        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Runtime.Log.Error($"Desktop: the window could not be opened (DISPLAY is '{Environment.GetEnvironmentVariable("DISPLAY")}'); a display, or xvfb-run, is needed.");
            ExitCode = 1;
            return false;
        }

        IsOpen = true;
        // Escape belongs to the game (pause menus); closing is the window's close button or the game's Quit.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (Options.RememberPlacement)
        {
            RestorePlacement();
        }

        Text = new DesktopText();
        _painter = new ScreenPainter(Text, () => Textures);
        Audio = Options.Sound ? RaylibAudioDevice.Open(Runtime.Log) : RaylibAudioDevice.Silent();
        ConnectSystems();
        UpdateView();
        _clock.Start();
        return true;
    }

    /// <summary>
    /// Opens the window before the game that runs in it exists, so that opening it (a good part of a second
    /// on some systems) overlaps the game's own start on other threads; call it on the main thread. The host
    /// made later takes the window over in <see cref="Open"/>, which reports a window that did not open.
    /// </summary>
    public static void OpenWindowEarly(DesktopHostOptions options)
    {
        RaylibLog.Route();
        InitWindow(options);
        s_openedEarly = true;
    }

    private static void InitWindow(DesktopHostOptions options)
    {
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
    }

    /// <summary>
    /// Gives the game its desktop devices: the sound device to the audio system (installed here when the
    /// game has none yet), the keyboard, mouse and pads to the input (unless something else, a bot, feeds
    /// it), and the font's measurements and the screen to the widgets.
    /// </summary>
    private void ConnectSystems()
    {
        if (Runtime.GetSystem<AudioSystem>() is null)
        {
            AudioSystem.Install(Runtime, Audio);
        }
        else if (Runtime.GetSystem<AudioSystem>()!.Backend is RecordingAudioBackend)
        {
            Runtime.Log.Warning("Desktop: the game's audio system was installed with the recorder before the window opened; it stays silent. Install it with the host's Audio device.");
        }

        var input = Runtime.Input();
        if (input.Backend is null)
        {
            _devices = new RaylibInput(() => _view) { Watch = new GamepadWatch(Runtime.Log) };
            input.Backend = _devices;

            // A desktop has a keyboard and maybe a pad: touch controls show only while the mouse is in use.
            input.OnScreenControlsFollowDevice = true;
            Runtime.Log.Info(GlfwMouseHook.TryInstall()
                ? "Input: mouse buttons are heard as they arrive; a click inside one frame counts."
                : "Input: mouse buttons are looked at every millisecond or so; a click shorter than that may be missed.");
        }
        var widgets = Runtime.Widgets();
        widgets.Screen = Runtime.Screen;
        widgets.TextMeasurer = Text!;
        _widgetDrawer = new WidgetDrawer(Runtime);
    }

    /// <summary>Paints the art, uploads the atlas pages and registers every picture as a sprite by name.</summary>
    public ArtAtlas LoadArt(ArtLibrary library)
    {
        var atlas = new ArtPainter(library).Paint();
        UseAtlas(library, atlas);
        return atlas;
    }

    /// <summary>Uploads already painted pages (with their pixels premultiplied already, if given) and registers their pictures as sprites.</summary>
    public IReadOnlyDictionary<string, Sprite> UseAtlas(ArtLibrary library, ArtAtlas atlas, IReadOnlyList<byte[]>? premultiplied = null)
    {
        UseAtlasPages(atlas, premultiplied);
        return SpriteSheet.Register(library, atlas, Runtime.Resources);
    }

    /// <summary>
    /// Uploads painted pages (premultiplied already, if given) as the textures sprites are drawn from. The
    /// sprites may be registered before, from the same layout: they only say where on which page they are.
    /// </summary>
    public void UseAtlasPages(ArtAtlas atlas, IReadOnlyList<byte[]>? premultiplied = null)
    {
        Textures?.Dispose();
        Textures = AtlasTextures.Upload(atlas, premultiplied);
        _batch = new RaylibQuadBatch(Textures);
    }

    /// <summary>Writes the next frame drawn to <paramref name="path"/> as a PNG, and runs on.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    /// <summary>Runs frames until the game quits, the window closes, or a screenshot or frame limit ends the run.</summary>
    public int Run()
    {
        if (!Open())
        {
            return ExitCode;
        }

        while (Step())
        {
        }

        return ExitCode;
    }

    /// <summary>One frame: window keys, the game's frame, drawing. False when the run should end.</summary>
    public bool Step()
    {
        if (!IsOpen)
        {
            return false;
        }

        ApplyResolutionRequest();
        UpdateView();
        FollowFocus();
        ApplyFrameRate();

        var seconds = _clock.Elapsed.TotalSeconds;
        _clock.Restart();
        var frameTime = Options.FixedFrameTime ?? (Options.Screenshot is not null ? 1f / 60f : (float)seconds);
        var start = Stopwatch.GetTimestamp();
        Runtime.Frame(frameTime);
        var updated = Stopwatch.GetTimestamp();
        HandleWindowKeys();

        var capture = Options.Screenshot is { } shot && FrameCount >= shot.Frames;
        var drawn = DrawFrame(capture);
        var presented = Stopwatch.GetTimestamp();
        LastFrame = new FrameTimings(
            Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds,
            Stopwatch.GetElapsedTime(updated, drawn).TotalMilliseconds,
            Stopwatch.GetElapsedTime(drawn, presented).TotalMilliseconds);
        Text?.Cache.EndFrame();
        FrameCount++;
        if (FrameCount == 1)
        {
            // The figure the start-up goal is held to: from the process's start to the first frame on screen.
            using var process = Process.GetCurrentProcess();
            Runtime.Log.Info($"First frame drawn {(DateTime.Now - process.StartTime).TotalMilliseconds:0} ms after the process started");
        }

        // Encoding the file is no part of drawing the frame (nor of the start's figure).
        if (_shot is { } readBack)
        {
            _shot = null;
            WriteScreenshot(readBack.Image, readBack.Path, readBack.Frame);
        }

        WaitForNextFrame();

        if (capture)
        {
            return false;
        }

        if (Options.MaxFrames is { } max && FrameCount >= max)
        {
            return false;
        }

        return !Runtime.Application.QuitRequested && !Raylib_cs.Raylib.WindowShouldClose() && _devices?.CloseRequested != true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Audio?.Dispose();
        Text?.Dispose();
        Textures?.Dispose();
        if (IsOpen)
        {
            if (Options.RememberPlacement)
            {
                KeepPlacement();
            }

            Raylib_cs.Raylib.CloseWindow();
            IsOpen = false;
        }

        RaylibLog.Detach(Runtime.Log);
    }

    /// <summary>Draws the frame and presents it; returns the timestamp taken just before presenting.</summary>
    private long DrawFrame(bool capture)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (!_view.IsEmpty)
        {
            var queue = Runtime.GetSystem<RenderQueue>();
            var camera = queue?.Camera;
            Raylib_cs.Raylib.BeginScissorMode(_view.X, _view.Y, _view.Width, _view.Height);
            Raylib_cs.Raylib.ClearBackground(ToRaylib(camera?.backgroundColor ?? Color.Black));
            Raylib_cs.Raylib.EndScissorMode();
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            if (queue is not null && camera is not null && _batch is not null)
            {
                DrawWorld(queue, camera, _batch);
            }

            DrawScreenLayer();
            Raylib_cs.Raylib.EndBlendMode();
            RestoreWindowProjection();
        }

        if (capture || _capturePath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            _shot = (Raylib_cs.Raylib.LoadImageFromScreen(), capture ? Options.Screenshot!.Value.Path : _capturePath!, FrameCount);
            _capturePath = null;
        }

        // The batch is drawn here, so the GL work lands in Draw and Present is the swap and the wait.
        Rlgl.DrawRenderBatchActive();
        var drawn = Stopwatch.GetTimestamp();
        Presenting?.Invoke();
        Raylib_cs.Raylib.EndDrawing();
        return drawn;
    }

    private void DrawWorld(RenderQueue queue, Camera camera, RaylibQuadBatch batch)
    {
        var bounds = camera.ViewBounds;
        Rlgl.DrawRenderBatchActive();
        SetViewport();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(bounds.Min.X, bounds.Max.X, bounds.Min.Y, bounds.Max.Y, -1.0, 1.0);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // A half turn about the vertical axis reverses a quad's winding; both sides must show.
        Rlgl.DisableBackfaceCulling();
        batch.Begin();
        queue.SubmitGroupedByPage(batch);
        batch.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawScreenLayer()
    {
        Rlgl.DrawRenderBatchActive();
        SetViewport();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _view.Width, _view.Height, 0, 0.0, 1.0);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (_painter is not null)
        {
            if (Runtime.GetSystem<WidgetSystem>() is { } widgets)
            {
                _widgetDrawer?.Draw(widgets, _painter);
            }

            DrawOverlay?.Invoke(_painter);
        }

        Rlgl.DrawRenderBatchActive();
    }

    private void SetViewport()
    {
        // GL counts rows from the bottom of the window.
        var windowHeight = Raylib_cs.Raylib.GetRenderHeight();
        Rlgl.Viewport(_view.X, windowHeight - (_view.Y + _view.Height), _view.Width, _view.Height);
    }

    private static void RestoreWindowProjection()
    {
        var width = Raylib_cs.Raylib.GetRenderWidth();
        var height = Raylib_cs.Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0.0, 1.0);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void WriteScreenshot(Raylib_cs.Image image, string path, long frame)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Error($"Screenshot: cannot make the folder for '{path}': {e.Message}");
            ExitCode = 1;
            Raylib_cs.Raylib.UnloadImage(image);
            return;
        }

        var written = Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
        if (written)
        {
            Runtime.Log.Info($"Screenshot: frame {frame} written to {path} ({image.Width}×{image.Height})");
        }
        else
        {
            Runtime.Log.Error($"Screenshot: could not write '{path}' (expected a writable path ending in .png)");
            ExitCode = 1;
        }
    }

    /// <summary>F11 or Alt+Enter switch full screen; read from the game's input when it reads the devices, as Raylib's own press test misses the presses seen between frames.</summary>
    private void HandleWindowKeys()
    {
        bool Pressed(Key key, KeyboardKey raylib) => _devices is not null ? Runtime.Input().GetKeyDown(key) : Raylib_cs.Raylib.IsKeyPressed(raylib);
        var altEnter = Pressed(Key.Enter, KeyboardKey.Enter)
            && (Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt));
        if (Pressed(Key.F11, KeyboardKey.F11) || altEnter)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>
    /// Waits out the rest of the frame, looking at the devices every millisecond or so, so a click or pad
    /// press that goes down and up while the frame waits is still seen (the key queue keeps key presses anyway).
    /// </summary>
    private void WaitForNextFrame()
    {
        if (_appliedFrameRate <= 0 || _devices is null)
        {
            return;
        }

        // What the poll at the end of drawing brought in, before the next poll empties Raylib's key queue.
        _devices.Look();
        var frame = TimeSpan.FromSeconds(1.0 / _appliedFrameRate);
        while (_clock.Elapsed < frame)
        {
            var left = frame - _clock.Elapsed;
            if (left > TimeSpan.FromMilliseconds(1.5))
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(64);
            }

            Raylib_cs.Raylib.PollInputEvents();
            _devices.Look();
        }
    }

    private void RestorePlacement()
    {
        if (WindowPlacement.Read(Runtime.SavedValues) is not { } placement)
        {
            return;
        }

        Raylib_cs.Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib_cs.Raylib.SetWindowPosition(placement.X, placement.Y);
        _lastWindowed = placement with { FullScreen = false };
        if (placement.FullScreen)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Stores the windowed size and position (the one before full screen when full) and whether it was full screen.</summary>
    private void KeepPlacement()
    {
        var full = IsFullScreen();
        var placement = full && _lastWindowed.Width > 0
            ? _lastWindowed with { FullScreen = true }
            : CurrentWindowed() with { FullScreen = full };
        placement.Write(Runtime.SavedValues);
    }

    private static WindowPlacement CurrentWindowed()
    {
        var position = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), false);
    }

    private static bool IsFullScreen() =>
        Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib_cs.Raylib.IsWindowFullscreen();

    private void ApplyResolutionRequest()
    {
        if (!Runtime.Screen.TryTakeResolutionRequest(out var request))
        {
            return;
        }

        if (request.FullScreen != IsFullScreen())
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }

        if (!request.FullScreen)
        {
            Raylib_cs.Raylib.SetWindowSize(request.Width, request.Height);
        }
    }

    private void UpdateView()
    {
        if (Options.RememberPlacement && !IsFullScreen())
        {
            _lastWindowed = CurrentWindowed();
        }

        _view = Letterbox.Fit(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight(), Options.Aspect);
        var dpi = Raylib_cs.Raylib.GetWindowScaleDPI().X * Screen.DefaultDpi;
        Runtime.Screen.Report(_view.Width, _view.Height, IsFullScreen(), dpi);
    }

    /// <summary>Sound holds while the window is away and plays on when it comes back; the game hears of it to pause.</summary>
    private void FollowFocus()
    {
        var focused = Raylib_cs.Raylib.IsWindowFocused();
        if (focused == _focused)
        {
            return;
        }

        _focused = focused;
        Runtime.Application.HasFocus = focused;
        if (focused)
        {
            Audio?.ReleaseForFocus();
        }
        else
        {
            Audio?.HoldForFocus();
        }
    }

    private void ApplyFrameRate()
    {
        int target;
        if (Options.Screenshot is not null || Options.MaxFrames is not null || Options.FixedFrameTime is not null)
        {
            target = 0;
        }
        else if (Runtime.Application.TargetFrameRate > 0)
        {
            target = Runtime.Application.TargetFrameRate;
        }
        else
        {
            // "As fast as it can" is as fast as the display shows: more frames would never be seen.
            var refresh = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
            target = refresh >= 30 ? refresh : 60;
        }

        if (target != _appliedFrameRate)
        {
            _appliedFrameRate = target;

            // Reading the devices, the host waits out the frame itself to look at them while it waits.
            Raylib_cs.Raylib.SetTargetFPS(_devices is not null ? 0 : target);
        }
    }

    private static Raylib_cs.Color ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
