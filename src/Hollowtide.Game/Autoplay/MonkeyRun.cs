using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Autoplay;

/// <summary>
/// The frame loop of a run that must not stop on its own: counts the frames spent in each scene and
/// on each screen (see <see cref="ScreenNames"/>), counts exceptions that escape a frame (and goes on),
/// and for a monkey run starts again from the start scene when the game quits or stays on one screen
/// too long (a screen with no way out), so that every screen stays reachable.
/// </summary>
public sealed class MonkeyRun(Runtime runtime, string startScene, bool keepsGoingAfterQuit)
{
    /// <summary>Game seconds of a monkey run given no limit.</summary>
    public const double DefaultSeconds = 60;

    /// <summary>Game seconds a monkey run stays on one screen before it starts again.</summary>
    public const double LongestStay = 20;

    /// <summary>Game seconds a monkey run plays one level before it starts again: long enough for a level to end.</summary>
    public const double LongestLevelStay = 240;

    private readonly Dictionary<string, long> _framesPerScene = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _framesPerScreen = new(StringComparer.Ordinal);
    private string _screen = "";
    private double _enteredAt;

    public IReadOnlyDictionary<string, long> FramesPerScene => _framesPerScene;

    /// <summary>Frames spent on each screen, named as the scene and the panel on top ("Playing/Pause").</summary>
    public IReadOnlyDictionary<string, long> FramesPerScreen => _framesPerScreen;

    public int EscapedExceptions { get; private set; }

    /// <summary>Times a monkey run started again from the start scene: after a quit or a long stay.</summary>
    public int Restarts { get; private set; }

    /// <summary>Whether an error line is the game's report of an exception it caught.</summary>
    public static bool ReportsAnException(string errorLine) => errorLine.Contains("Exception: ", StringComparison.Ordinal);

    public void Frame(float frameTime)
    {
        if (keepsGoingAfterQuit && (runtime.Application.QuitRequested || runtime.Time.Time - _enteredAt > LongestStayOn(_screen)))
        {
            Restarts++;
            _enteredAt = runtime.Time.Time;
            runtime.Application.CancelQuit();
            runtime.Scenes.LoadScene(startScene);
        }

        try
        {
            runtime.Frame(frameTime);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EscapedExceptions++;
            runtime.Log.Error($"Frame {runtime.Time.FrameCount} threw {e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n', 2)[0].Trim()}");
        }

        var scene = runtime.Scenes.ActiveScene.Name;
        _framesPerScene[scene] = _framesPerScene.GetValueOrDefault(scene) + 1;
        var screen = ScreenNames.Current(runtime);
        _framesPerScreen[screen] = _framesPerScreen.GetValueOrDefault(screen) + 1;
        if (screen != _screen)
        {
            _screen = screen;
            _enteredAt = runtime.Time.Time;
        }
    }

    private static double LongestStayOn(string screen) =>
        screen.EndsWith("/" + ScreenNames.LevelPlay, StringComparison.Ordinal) ? LongestLevelStay : LongestStay;
}
