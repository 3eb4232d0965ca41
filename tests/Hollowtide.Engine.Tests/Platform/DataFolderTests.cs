/*
 * Checks how DataFolder picks the folder for saved data and how it creates it. Resolve is tested
 * as a table of inputs, with platform, home folder, current directory and variables all supplied
 * through DataFolderEnvironment, so results do not depend on the machine's own settings. Prepare
 * is tested on the real file system under a unique temporary folder, including a path that cannot
 * be created.
 */
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Platform;

namespace Hollowtide.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    private const string Home = "/home/mara";
    private const string Here = "/games/hollowtide";

    /// <summary>
    /// Rows run from strongest source to weakest. A blank option or an empty variable counts as not
    /// given, so "  " falls through to /saves/env. A relative option is joined to the current
    /// directory, but a relative XDG_DATA_HOME is ignored in favour of the home folder.
    /// XDG_DATA_HOME counts on Linux only: the macOS and Windows rows set it and still get their
    /// own platform folder.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> Cases => new()
    {
        // platform, --data-dir, HOLLOWTIDE_DATA_DIR, XDG_DATA_HOME, expected
        { PlatformNames.Linux, "/saves/cli", "/saves/env", "/xdg", "/saves/cli" },
        { PlatformNames.Linux, "relative/cli", "/saves/env", null, Here + "/relative/cli" },
        { PlatformNames.Linux, "  ", "/saves/env", "/xdg", "/saves/env" },
        { PlatformNames.Windows, null, "/saves/env", null, "/saves/env" },
        { PlatformNames.Linux, null, "", "/xdg", "/xdg/Hollowtide" },
        { PlatformNames.Linux, null, null, "/xdg", "/xdg/Hollowtide" },
        { PlatformNames.Linux, null, null, "not/absolute", Home + "/.local/share/Hollowtide" },
        { PlatformNames.Linux, null, null, null, Home + "/.local/share/Hollowtide" },
        { PlatformNames.OSX, null, null, "/xdg", Home + "/Library/Application Support/Hollowtide" },
        { PlatformNames.Windows, null, null, "/xdg", "/roaming/Hollowtide" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_override_then_variable_then_platform_folder(
        string platform, string? explicitFolder, string? variable, string? xdg, string expected)
    {
        // Null leaves the key out of the dictionary, while "" stores an empty value, so the table
        // covers an unset variable and an empty one separately.
        var variables = new Dictionary<string, string>();
        if (variable is not null)
        {
            variables[DataFolder.OverrideVariable] = variable;
        }

        if (xdg is not null)
        {
            variables[DataFolder.XdgDataHomeVariable] = xdg;
        }

        var environment = new DataFolderEnvironment
        {
            Platform = platform,
            HomeFolder = Home,
            RoamingAppDataFolder = "/roaming",
            CurrentDirectory = Here,
            Variables = variables,
        };

        Assert.Equal(expected, DataFolder.Resolve(explicitFolder, environment));
    }

    [Fact]
    public void Prepare_creates_the_folder_and_reports_one_it_cannot_create()
    {
        // The GUID keeps parallel or repeated runs apart. The folder does not exist yet, so
        // Prepare has to create root, "a" and "b" together.
        var root = Path.Combine(Path.GetTempPath(), "hollowtide-data-" + Guid.NewGuid().ToString("N"));
        var environment = new DataFolderEnvironment { Platform = PlatformNames.Linux, HomeFolder = root, CurrentDirectory = root };
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        try
        {
            var folder = DataFolder.Prepare(Path.Combine(root, "a", "b"), environment, log);
            Assert.True(Directory.Exists(folder));

            // A plain file stands where a parent folder is needed, so creating "data" beneath it
            // fails. Writing it relies on the first Prepare call having created root.
            var blocker = Path.Combine(root, "file");
            File.WriteAllText(blocker, "");
            var blocked = Path.Combine(blocker, "data");
            // Failure does not throw: the chosen path is still returned, and one warning names it.
            Assert.Equal(blocked, DataFolder.Prepare(blocked, environment, log));
            Assert.Contains(blocked, Assert.Single(capture.Warnings));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
