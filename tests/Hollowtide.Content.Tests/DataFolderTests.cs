/*
 * Opens game sessions through the launcher on a temporary folder to check which of them may write
 * there. While one session lives, a second reads the saved values but has no file path, and its
 * changes stay out of the first one's save. Once the first is disposed, the next session writes
 * again. The sessions in a test close before Dispose deletes the folder.
 */
using Hollowtide.Engine.Storage;

namespace Hollowtide.Content.Tests;

/// <summary>The data folder as the launcher shares it out: one game writes it, a second copy only reads.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hollowtide-folder-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_plays_on_the_saved_progress_and_writes_nothing()
    {
        var options = new LaunchOptions { Headless = true, DataDir = _dataDir };
        using var first = GameLauncher.GameSession.Create(options);
        first.Runtime.SavedValues.SetInt("Coins", 4321);
        var logPath = Path.Combine(_dataDir, "hollowtide.log");
        // Read before the second copy starts, so a line that copy added to the shared log would
        // break the later comparison.
        var firstLog = File.ReadAllText(logPath);

        using (var second = GameLauncher.GameSession.Create(options))
        {
            var store = second.Runtime.SavedValues;
            Assert.Null(store.FilePath);
            Assert.Equal(4321, store.GetInt("Coins"));
            store.SetInt("Coins", 1);
            Assert.Equal(1, second.Runtime.Log.WarningCount);
            Assert.Equal(0, second.Runtime.Log.ErrorCount);
        }

        // The first copy's save and log are as it left them, and it goes on writing.
        Assert.Equal(firstLog, File.ReadAllText(logPath));
        first.Runtime.SavedValues.SetInt("Coins", 4322);
        Assert.False(first.Runtime.SavedValues.HasUnsavedChanges);
        // Read from disk while the first session is still open: 4322 shows that its write arrived
        // and that the second copy's 1 did not.
        using var reread = SavedValues.OpenReadOnly(Path.Combine(_dataDir, "save.db"), new Engine.Diagnostics.Log());
        Assert.Equal(4322, reread.GetInt("Coins"));
    }

    [Fact]
    public void The_data_folder_is_free_again_once_the_first_copy_ends()
    {
        var options = new LaunchOptions { Headless = true, DataDir = _dataDir };
        GameLauncher.GameSession.Create(options).Dispose();
        Assert.False(File.Exists(Path.Combine(_dataDir, "hollowtide.lock")));

        using var next = GameLauncher.GameSession.Create(options);
        Assert.NotNull(next.Runtime.SavedValues.FilePath);
        Assert.Equal(0, next.Runtime.Log.WarningCount);
    }
}
