using System.Text;
using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Platform;

/// <summary>The running game's link to its host: quitting, web links, network state, frame rate, data folder.</summary>
public sealed class Application
{
    private const int MaxLoggedUrlLength = 200;

    private readonly Log _log;
    private readonly IUrlOpener _urlOpener;
    private int _targetFrameRate = -1;

    public Application(Log log, IUrlOpener urlOpener, string dataPath, bool isHeadless = false, string? platform = null)
    {
        _log = log;
        _urlOpener = urlOpener;
        DataPath = dataPath;
        IsHeadless = isHeadless;
        Platform = platform ?? PlatformNames.Current;
    }

    /// <summary>True once <see cref="Quit"/> was called; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Set by the host; games read it to decide whether to show online features.</summary>
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Frames per second the host aims for; −1 (also what zero or less becomes) means as fast as it can.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value > 0 ? value : -1;
    }

    /// <summary>The folder for saves and logs.</summary>
    public string DataPath { get; }

    /// <summary>One of <see cref="PlatformNames"/>: "Linux", "Windows" or "OSX".</summary>
    public string Platform { get; }

    public bool IsHeadless { get; }

    /// <summary>False while the game's window is not the one the player is using; set by the host.</summary>
    public bool HasFocus { get; set; } = true;

    public void Quit() => QuitRequested = true;

    /// <summary>Takes back a quit request: a run that must go on (a monkey run walking every scene) counts the quit and plays on.</summary>
    public void CancelQuit() => QuitRequested = false;

    /// <summary>
    /// Opens an absolute http or https address in the browser. Anything else, an address with a user name in
    /// it included, is refused with a warning. False when refused or when no browser could be started.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryNormalizeWebAddress(url, out var address, out var reason))
        {
            _log.Warning($"Refused to open '{ForLog(url)}': {reason}; only absolute http and https addresses are opened.");
            return false;
        }

        if (!_urlOpener.Open(address))
        {
            _log.Warning($"Could not open '{ForLog(address)}': no browser could be started.");
            return false;
        }

        return true;
    }

    /// <summary>Checks a web address; on success gives it back in escaped, normalised form.</summary>
    internal static bool TryNormalizeWebAddress(string? url, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "the address contains a control or blank character";
                return false;
            }
        }

        // The scheme is read from the text itself: the parser forgives forms like "http:/host" or "http:\\host".
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            reason = "the address does not start with http:// or https://";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            reason = "the address is malformed";
            return false;
        }

        // "https://shop.example@elsewhere.example" shows one site and opens another.
        if (uri.UserInfo.Length > 0)
        {
            reason = "the address carries a user name";
            return false;
        }

        address = uri.AbsoluteUri;
        reason = "";
        return true;
    }

    /// <summary>The address as a single printable log line, cut to a sane length.</summary>
    private static string ForLog(string? url)
    {
        if (url is null)
        {
            return "";
        }

        var text = new StringBuilder(Math.Min(url.Length, MaxLoggedUrlLength) + 8);
        foreach (var c in url)
        {
            if (text.Length >= MaxLoggedUrlLength)
            {
                text.Append('…');
                break;
            }

            if (char.IsControl(c))
            {
                text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }

        return text.ToString();
    }
}
