namespace Hollowtide.Engine.Platform;

/// <summary>
/// The claim of one running game on its data folder: a lock file held open without sharing, which
/// the system lets go of when the process ends, however it ends.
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
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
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
