using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;

namespace Hollowtide.Game.Autoplay;

/// <summary>
/// Plays a recorded run back: hands out each recorded frame's frame time, then feeds that frame's raw
/// input to the game in place of the devices.
/// </summary>
public sealed class InputReplayer : IInputBackend, IDisposable
{
    private readonly BinaryReader _file;
    private byte[] _current = [];
    private bool _pending;

    private InputReplayer(BinaryReader file, RunStart start)
    {
        _file = file;
        Start = start;
    }

    public RunStart Start { get; }

    /// <summary>Frames played so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Opens a recording; throws <see cref="IOException"/> or <see cref="InvalidDataException"/> for one that cannot be read.</summary>
    public static InputReplayer Open(string path)
    {
        var file = new BinaryReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16));
        try
        {
            return new InputReplayer(file, RunRecording.ReadStart(file));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Feeds <paramref name="runtime"/> from this recording from now on.</summary>
    public void Install(Runtime runtime) => runtime.Input().Backend = this;

    /// <summary>The frame time of the next recorded frame; false at the end of the recording (or where it was cut off).</summary>
    public bool TryNextFrame(out float frameTime)
    {
        frameTime = 0f;
        try
        {
            frameTime = _file.ReadSingle();
            if (_file.ReadByte() == RunRecording.NewInput)
            {
                var length = _file.ReadInt32();
                var bytes = _file.ReadBytes(length);
                if (bytes.Length != length)
                {
                    return false;
                }

                _current = bytes;
            }
        }
        catch (EndOfStreamException)
        {
            return false;
        }

        _pending = true;
        return float.IsFinite(frameTime) && frameTime >= 0f;
    }

    void IInputBackend.Poll(RawInput raw)
    {
        if (!_pending || _current.Length == 0)
        {
            return;
        }

        _pending = false;
        using var reader = new BinaryReader(new MemoryStream(_current, writable: false));
        RawInputSnapshot.Read(reader, raw);
        Frames++;
    }

    public void Dispose() => _file.Dispose();
}
