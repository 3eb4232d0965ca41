using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;

namespace Hollowtide.Game.Autoplay;

/// <summary>
/// Records a run: passes the devices' input through from the backend it wraps and writes each frame's
/// frame time and raw input to the recording file. A file that cannot be written (a full disk) stops the
/// recording with one warning; the game plays on.
/// </summary>
public sealed class InputRecorder : IInputBackend, IDisposable
{
    private const int FlushEveryFrames = 60;

    private readonly Runtime _runtime;
    private readonly IInputBackend? _inner;
    private readonly string _path;
    private readonly MemoryStream _frame = new();
    private readonly BinaryWriter _frameWriter;
    private byte[] _last = [];
    private BinaryWriter? _file;

    private InputRecorder(Runtime runtime, IInputBackend? inner, string path, BinaryWriter file)
    {
        _runtime = runtime;
        _inner = inner;
        _path = path;
        _file = file;
        _frameWriter = new BinaryWriter(_frame);
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Starts recording this game's input into <paramref name="path"/>, from the backend in place now;
    /// null (with the reason logged) when the file cannot be made.
    /// </summary>
    public static InputRecorder? Start(Runtime runtime, string path, RunStart start)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var file = new BinaryWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
            RunRecording.WriteStart(file, start);
            var input = runtime.Input();
            var recorder = new InputRecorder(runtime, input.Backend, full, file);
            input.Backend = recorder;
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Error($"Recording: cannot write '{path}' ({e.Message}); this run is not recorded.");
            return null;
        }
    }

    void IInputBackend.Poll(RawInput raw)
    {
        _inner?.Poll(raw);
        if (_file is null)
        {
            return;
        }

        _frame.SetLength(0);
        RawInputSnapshot.Write(raw, _frameWriter);
        _frameWriter.Flush();
        var bytes = _frame.GetBuffer().AsSpan(0, (int)_frame.Length);
        try
        {
            _file.Write(_runtime.Time.UnscaledDeltaTime);
            if (bytes.SequenceEqual(_last))
            {
                _file.Write(RunRecording.SameInput);
            }
            else
            {
                _file.Write(RunRecording.NewInput);
                _file.Write(bytes.Length);
                _file.Write(bytes);
                _last = bytes.ToArray();
            }

            Frames++;

            // Written out once a second of frames: a run that crashes keeps its recording up to there.
            if (Frames % FlushEveryFrames == 0)
            {
                _file.Flush();
            }
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException e)
        {
            Fail(e);
        }

        _file = null;
    }

    private void Fail(IOException e)
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // Closing flushes again and fails the same way; the frames written so far stay.
        }

        _runtime.Log.Warning($"Recording: '{_path}' cannot be written ({e.Message}); the recording stops at frame {Frames}, the game plays on.");
    }
}
