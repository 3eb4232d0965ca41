using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Audio.Mixing;

/// <summary>
/// A <see cref="Mixer"/> run by another thread than the game's: the game thread posts what its voices do
/// (start, stop, pause, level, loop, position, the master level, the end of a frame) as commands, and the
/// thread that feeds the sound device applies every waiting command before it mixes each buffer, so a
/// command is heard in the next buffer mixed. The mixer is touched by that thread alone; posting allocates
/// nothing and never waits: when the queue is full the command is dropped with a warning.
/// </summary>
public sealed class MixerFeed
{
    /// <summary>Commands that may wait at once: far more than a frame posts, even with a crowd firing.</summary>
    public const int DefaultCapacity = 4096;

    private readonly CommandQueue<Command> _commands;
    private readonly Log? _log;

    // Mixing thread only: the game's voice ids to the mixer's handles.
    private readonly Dictionary<int, int> _handles = [];

    // Game thread only.
    private bool _dropping;

    public MixerFeed(Mixer mixer, Log? log, int capacity = DefaultCapacity)
    {
        Mixer = mixer;
        _log = log;
        _commands = new CommandQueue<Command>(capacity);
    }

    /// <summary>The mix; touched by the mixing thread only once the feed runs.</summary>
    public Mixer Mixer { get; }

    /// <summary>Commands dropped because the queue was full.</summary>
    public long Dropped { get; private set; }

    /// <summary>Game thread: starts <paramref name="clip"/> as the game's voice <paramref name="voice"/>.</summary>
    public void Play(int voice, AudioClip clip, float volume, bool loop, bool muted) =>
        Post(new Command(Kind.Play, voice, clip, volume, loop, muted));

    public void Stop(int voice) => Post(new Command(Kind.Stop, voice));

    public void Pause(int voice) => Post(new Command(Kind.Pause, voice));

    public void Resume(int voice) => Post(new Command(Kind.Resume, voice));

    public void SetVolume(int voice, float volume) => Post(new Command(Kind.Volume, voice, Value: volume));

    public void SetMuted(int voice, bool muted) => Post(new Command(Kind.Muted, voice, Flag: muted));

    public void SetLoop(int voice, bool loop) => Post(new Command(Kind.Loop, voice, Flag: loop));

    public void Seek(int voice, float seconds) => Post(new Command(Kind.Seek, voice, Value: seconds));

    public void SetMasterVolume(float volume) => Post(new Command(Kind.MasterVolume, 0, Value: volume));

    /// <summary>Game thread: the frame has ended; plays of one clip posted before this merge, as in one frame.</summary>
    public void EndFrame() => Post(new Command(Kind.EndFrame, 0));

    /// <summary>Mixing thread: applies every waiting command, then mixes the next buffer into <paramref name="output"/>.</summary>
    public void Render(Span<float> output)
    {
        ApplyWaiting();
        Mixer.Render(output);
    }

    /// <summary>Mixing thread: applies every waiting command.</summary>
    public void ApplyWaiting()
    {
        while (_commands.TryTake(out var command))
        {
            Apply(command);
        }
    }

    private void Post(in Command command)
    {
        if (_commands.TryPost(command))
        {
            _dropping = false;
            return;
        }

        Dropped++;
        // One warning for each run of drops, not one per command.
        if (!_dropping)
        {
            _dropping = true;
            _log?.Warning($"Sound: the mixing thread is behind and its queue of {_commands.Capacity} commands is full; '{command.Kind}' and what follows until it catches up are dropped.");
        }
    }

    private void Apply(in Command c)
    {
        switch (c.Kind)
        {
            case Kind.Play:
                _handles[c.Voice] = Mixer.Play(c.Clip!, c.Value, c.Flag, c.Muted);
                return;
            case Kind.MasterVolume:
                Mixer.MasterVolume = c.Value;
                return;
            case Kind.EndFrame:
                Mixer.EndFrame();
                return;
        }

        if (!_handles.TryGetValue(c.Voice, out var handle))
        {
            return;
        }

        switch (c.Kind)
        {
            case Kind.Stop:
                Mixer.Stop(handle);
                _handles.Remove(c.Voice);
                break;
            case Kind.Pause:
                Mixer.Pause(handle);
                break;
            case Kind.Resume:
                Mixer.Resume(handle);
                break;
            case Kind.Volume:
                Mixer.SetVolume(handle, c.Value);
                break;
            case Kind.Muted:
                Mixer.SetMuted(handle, c.Flag);
                break;
            case Kind.Loop:
                Mixer.SetLoop(handle, c.Flag);
                break;
            case Kind.Seek:
                Mixer.Seek(handle, c.Value);
                break;
        }
    }

    private enum Kind : byte
    {
        Play,
        Stop,
        Pause,
        Resume,
        Volume,
        Muted,
        Loop,
        Seek,
        MasterVolume,
        EndFrame,
    }

    // Flag is the loop of a play, or the muted or loop setting; Muted is a play's muting.
    private readonly record struct Command(Kind Kind, int Voice, AudioClip? Clip = null, float Value = 0f, bool Flag = false, bool Muted = false);
}
