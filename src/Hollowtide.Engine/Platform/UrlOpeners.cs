using System.ComponentModel;
using System.Diagnostics;

namespace Hollowtide.Engine.Platform;

/// <summary>Hands a web address to whatever shows it: the system browser, or a test's record.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address already checked by <see cref="Application.OpenUrl"/>; false if it could not be handed over.</summary>
    bool Open(string url);
}

/// <summary>Opens addresses in the desktop's browser through the system opener, never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly string _platform;

    public SystemUrlOpener(string? platform = null) => _platform = platform ?? PlatformNames.Current;

    public bool Open(string url)
    {
        // Checked again here: this is the one place an address reaches another program.
        if (!Application.TryNormalizeWebAddress(url, out var address, out _))
        {
            return false;
        }

        var start = new ProcessStartInfo(OpenerProgram(_platform))
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    internal static string OpenerProgram(string platform) => platform switch
    {
        PlatformNames.Windows => "explorer.exe",
        PlatformNames.OSX => "open",
        _ => "xdg-open",
    };
}

/// <summary>Keeps the addresses it is asked to open, for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>What <see cref="Open"/> answers; false plays a machine with no browser.</summary>
    public bool Succeeds { get; set; } = true;

    public bool Open(string url)
    {
        _opened.Add(url);
        return Succeeds;
    }
}
