using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Menus;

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

    /// <summary>The settings object of this run, or none when the run did not begin in the start scene.</summary>
    public static GameMode? Instance => GameRun.Alive(GameRun.Current.GameMode);

    /// <summary>Whether the developer keys work: the settings object says so, or, without one, the command line did.</summary>
    public static bool InDeveloperMode => Instance is { } mode ? mode.developerMode : GameRun.Current.DeveloperMode;

    /// <summary>Erases every saved value and goes back to the start scene.</summary>
    public void ResetDATA()
    {
        GlobalValue.DeleteAll();
        Scenes.LoadScene(0);
    }

    protected override void Awake()
    {
        // No duplicate test: a second visit of the start scene brings a newer copy, and the newest is the one read.
        var run = GameRun.Enter(Runtime);
        run.GameMode = this;
        developerMode |= run.DeveloperMode;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => Application.TargetFrameRate = setFPS;

    protected override void Update()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
    }
}
