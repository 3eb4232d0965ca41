namespace Hollowtide.Engine.Platform;

/// <summary>
/// The claim of one running game on its data folder: a lock file held open without sharing, which
/// the system lets go of when the process ends, however it ends. A clean end also removes the file;
/// one left by a killed process holds nothing and is taken over by the next game.
/// </summary>
/// <remarks>
/// One game per data folder: a second copy that cannot take the claim reads the saved values but
/// writes nothing there, neither the save nor the log.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hollowtide.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// The claim on <paramref name="dataFolder"/>, or null: <paramref name="heldElsewhere"/> then says
    /// whether another process holds it (rather than the folder taking no file at all).
    /// </summary>
    public static DataFolderLock? TryClaim(string dataFolder, out bool heldElsewhere)
    {
        var path = Path.Combine(dataFolder, FileName);
        heldElsewhere = false;
        try
        {
            for (var attempt = 0; ; attempt++)
            {
                var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);

                // A game ending at this moment may have removed the file this one just locked: a claim on a
                // file no longer in the folder would guard nothing, so the claim is made again on a new one.
                if (File.Exists(path) || attempt == 2)
                {
                    return new DataFolderLock(stream);
                }

                stream.Dispose();
            }
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (IOException)
        {
            // The file is there, yet cannot be had alone: someone else holds it.
            heldElsewhere = File.Exists(path);
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
