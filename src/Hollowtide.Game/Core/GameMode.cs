using System.Globalization;
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Core;

/// <summary>
/// The run-wide settings object: prices of a grenade throw and a rocket strike, the reference screen
/// size, the target frame rate, the test panels switch and developer mode. It lives in the start scene
/// and survives every scene load; a level scene opened on its own finds none and falls back to its
/// development behaviour.
/// </summary>
public sealed class GameMode : Behaviour
{
    /// <summary>Shows the test panels of the main menu and of the level screen.</summary>
    public bool showTestOption;

    public int grenadePrice = 50;

    public int rocketPrice = 100;

    /// <summary>Draws the frame-time overlay.</summary>
    public bool showInfor = true;

    /// <summary>Reference screen size for the fixed camera.</summary>
    public Vector2 resolution = new(1280f, 720f);

    public int setFPS = 60;

    /// <summary>
    /// Turns on the developer keys, which reload levels, erase the saved values and grant coins. Off in the
    /// shipped start scene: a desktop player presses R or Control+R by habit. <c>--dev</c> turns it on.
    /// </summary>
    public bool developerMode;

    /// <summary>Smoothed real frame time in seconds.</summary>
    [RuntimeState]
    public float deltaTime;

    /// <summary>Colour of the frame-time overlay.</summary>
    public static readonly Color InfoColor = new(0f, 0f, 0.5f, 1f);

    private readonly CachedText _resolutionText = new();
    private readonly CachedText _frameText = new();
    private (int Width, int Height) _shownResolution;
    private int _shownTenths;
    private int _shownFps;
    private InputState? _input;

    /// <summary>The settings object of this run, or none when the run did not begin in the start scene.</summary>
    #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
    public static GameMode? Instance => GameRun.Alive(GameRun.Current.GameMode);

    /// <summary>Whether the developer keys work: the settings object says so, or, without one, the command line did.</summary>
    public static bool InDeveloperMode => Instance is { } mode ? mode.developerMode : GameRun.Current.DeveloperMode;
    #pragma warning restore RS0030

    /// <summary>Erases every saved value and goes back to the start scene.</summary>
    public void ResetDATA()
    {
        GlobalValue.DeleteAll();
        Scenes.LoadScene(0);
    }

    /// <summary>The frame-time read-out, "16.7 ms (60 fps)".</summary>
    public string FrameTimeText()
    {
        // The smoothed time moves a little every frame (in a window it never settles), and formatting a float
        // allocates: the shown tenths of a millisecond and whole frames per second are worked out as whole
        // numbers, and the text is made only when one of them changes.
        var tenths = deltaTime > 0f ? (int)MathF.Round(deltaTime * 10_000f, MidpointRounding.AwayFromZero) : 0;
        var fps = deltaTime > 0f ? (int)MathF.Round(1f / deltaTime, MidpointRounding.AwayFromZero) : 0;
        if (tenths != _shownTenths || fps != _shownFps || _frameText.Text.Length == 0)
        {
            (_shownTenths, _shownFps) = (tenths, fps);
            Span<char> characters = stackalloc char[48];
            characters.TryWrite(CultureInfo.InvariantCulture, $"{tenths / 10}.{tenths % 10} ms ({fps} fps)", out var written);
            _frameText.Set(characters[..written]);
        }

        return _frameText.Text;
    }

    protected override void Awake()
    {
        // A second visit of the start scene brings a newer copy; the newest is the one read, and the only one that acts.
        var run = GameRun.Enter(Runtime);
        run.GameMode = this;
        developerMode |= run.DeveloperMode;
        DontDestroyOnLoad(GameObject);
        _input = Runtime.Input();
    }

    protected override void Start()
    {
        Application.TargetFrameRate = setFPS;
        PlayerSettings.ApplyScreen(Runtime);
    }

    protected override void Update()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (Instance == this && developerMode && _input is { } input && input.GetKey(Key.LeftControl))
        {
            DeveloperKeys(input);
        }
    }

    protected override void LateUpdate()
    {
        if (showInfor && Instance == this)
        {
            DrawInfo();
        }
    }

    private void DeveloperKeys(InputState input)
    {
        if (input.GetKeyDown(Key.U))
        {
            GlobalValue.LevelPass = 999;
            Scenes.LoadScene(0);
        }

        if (input.GetKeyDown(Key.R))
        {
            ResetDATA();
        }

        if (input.GetKeyDown(Key.G))
        {
            GlobalValue.SavedCoins += 999999;
        }

        if (input.GetKeyDown(Key.A))
        {
            GlobalValue.LevelPass = 999999;
        }
    }

    private void DrawInfo()
    {
        var screen = Screen;
        var fontSize = screen.Height * 2 / 100;
        var overlay = Runtime.Overlay();
        overlay.Label(new Rect(0f, 0f, screen.Width, fontSize), FrameTimeText(), InfoColor, fontSize);
        overlay.Label(new Rect(250f, 0f, screen.Width, fontSize), ResolutionText(screen.Width, screen.Height), InfoColor, fontSize);
    }

    // Formatted only when the size changes: even whole numbers can cost an allocation to format.
    private string ResolutionText(int width, int height)
    {
        if ((width, height) != _shownResolution || _resolutionText.Text.Length == 0)
        {
            _shownResolution = (width, height);
            Span<char> characters = stackalloc char[32];
            characters.TryWrite(CultureInfo.InvariantCulture, $"{width}x{height}", out var written);
            _resolutionText.Set(characters[..written]);
        }

        return _resolutionText.Text;
    }
}
