using System.Diagnostics;

namespace Hollowtide.Engine.Tests.Storage;

/// <summary>
/// Makes files or folders read-only for one test and gives them back. Permission bits stop an
/// ordinary account; the administrator ignores them, so for it the immutable attribute is set too.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnly : IDisposable
{
    private readonly List<(string Path, UnixFileMode Mode)> _changed = [];

    private ReadOnly(IEnumerable<string> paths)
    {
        foreach (var path in paths.Where(p => File.Exists(p) || Directory.Exists(p)))
        {
            var mode = File.GetUnixFileMode(path);
            _changed.Add((path, mode));
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            if (Environment.IsPrivilegedProcess)
            {
                Chattr("+i", path);
            }
        }
    }

    public static ReadOnly Make(IEnumerable<string> paths) => new(paths);

    public void Dispose()
    {
        foreach (var (path, mode) in _changed)
        {
            if (Environment.IsPrivilegedProcess)
            {
                Chattr("-i", path);
            }

            File.SetUnixFileMode(path, mode);
        }
    }

    private static void Chattr(string flag, string path)
    {
        using var process = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"chattr {flag} {path}: {process.StandardError.ReadToEnd()}");
    }
}
