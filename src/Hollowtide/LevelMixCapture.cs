using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Audio.Mixing;
using Hollowtide.Engine.Core;

namespace Hollowtide;

/// <summary>
/// Plays a level headless with the bot, as <c>--headless --level N --autoplay</c> does, with every sound
/// mixed through the recording backend by the same <see cref="Mixer"/> the sound device uses, and keeps
/// the mix of each bus and of the master for measuring and listening.
/// </summary>
public static class LevelMixCapture
{
    /// <summary>What one captured run gives: the mix, and the recorder's log of every play.</summary>
    public sealed record Result(MixCapture Mix, IReadOnlyList<AudioEvent> Events, double GameSeconds);

    /// <summary>
    /// Plays <paramref name="level"/> until <paramref name="maxSeconds"/> of game time, or until
    /// <paramref name="stop"/> holds; the game starts from seed <paramref name="seed"/>.
    /// </summary>
    public static Result Run(int level, double maxSeconds, Func<Runtime, bool>? stop = null, int seed = 7)
    {
        var dataDir = Directory.CreateTempSubdirectory("hollowtide-mix-").FullName;
        try
        {
            var options = new LaunchOptions { Headless = true, Level = level, Autoplay = true, DataDir = dataDir, Seed = seed };
            using var session = GameLauncher.GameSession.Create(options);
            var runtime = session.Runtime;
            var mix = new MixCapture();
            var recorder = new RecordingAudioBackend(runtime.Time, new Mixer { Capture = mix });
            AudioSystem.Install(runtime, recorder);
            if (!session.LoadContentAndStart(paintArt: null))
            {
                throw new InvalidOperationException($"level {level} did not start; see the log");
            }

            while (runtime.Time.Time < maxSeconds && !runtime.Application.QuitRequested && stop?.Invoke(runtime) != true)
            {
                runtime.Frame(GameLauncher.HeadlessFrameTime);
            }

            return new Result(mix, [.. recorder.Events], runtime.Time.Time);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
