/*
 * Exercises Application against recording doubles: a CaptureLogSink that keeps log lines and a
 * RecordingUrlOpener that keeps the addresses handed to it. Each address test calls OpenUrl, then
 * checks three outcomes together: the returned bool, what reached the opener and what was logged.
 * SystemUrlOpener is also called directly, and the frame rate property is checked for its
 * unlimited value.
 */
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Platform;

namespace Hollowtide.Engine.Tests.Platform;

public sealed class ApplicationTests
{
    private readonly Log _log = new();
    private readonly CaptureLogSink _capture = new();
    private readonly RecordingUrlOpener _opener = new();
    private readonly Application _application;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the recorded addresses and log lines
    /// start empty and Assert.Single counts one call only.
    /// </summary>
    public ApplicationTests()
    {
        _log.AddSink(_capture);
        _application = new Application(_log, _opener, "/data", isHeadless: true);
    }

    [Theory]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("http://example.com/store?item=7&ref=game#top", "http://example.com/store?item=7&ref=game#top")]
    [InlineData("HTTPS://Example.COM:8443/Path", "https://example.com:8443/Path")]
    [InlineData("https://example.com/a%20b", "https://example.com/a%20b")]
    [InlineData("https://例え.jp/ページ", "https://例え.jp/%E3%83%9A%E3%83%BC%E3%82%B8")]
    public void Opens_absolute_web_addresses(string url, string opened)
    {
        Assert.True(_application.OpenUrl(url));
        // The opener receives the normalised form, not the raw text: scheme and host are
        // lower-cased, a missing path becomes "/", and the Japanese path is percent-encoded while
        // the host keeps its characters.
        Assert.Equal(opened, Assert.Single(_opener.Opened));
        Assert.Empty(_capture.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/store/item")]
    [InlineData("//example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:team@example.com")]
    [InlineData("ftp://example.com/")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("http:/example.com")]
    [InlineData("http:\\\\example.com")]
    [InlineData("https://")]
    [InlineData("https://[::1")]
    [InlineData(" https://example.com")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("https://example.com/\u007f")]
    [InlineData("https://shop.example.com@evil.example/")]
    [InlineData("--help")]
    public void Refuses_anything_else_with_a_warning(string url)
    {
        Assert.False(_application.OpenUrl(url));
        Assert.Empty(_opener.Opened);
        var warning = Assert.Single(_capture.Warnings);
        Assert.Contains("http and https", warning);
        // Some refused addresses contain a line break or a NUL, and the warning must not carry
        // these through raw, or one refusal could spread over several log lines.
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain('\0', warning);
    }

    [Fact]
    public void A_machine_without_a_browser_answers_false_with_a_warning()
    {
        // The address is valid here and the opener itself reports failure, so the warning has to
        // name the address rather than the allowed schemes.
        _opener.Succeeds = false;

        Assert.False(_application.OpenUrl("https://example.com/"));
        Assert.Contains("https://example.com/", Assert.Single(_capture.Warnings));
    }

    /// <summary>
    /// The opener is called without Application in front of it, which shows that it makes its own
    /// check and answers false.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("-e")]
    public void The_system_opener_starts_nothing_for_an_unchecked_address(string url) =>
        Assert.False(new SystemUrlOpener().Open(url));

    [Theory]
    [InlineData(60, 60)]
    [InlineData(0, -1)]
    [InlineData(-30, -1)]
    public void Frame_rates_of_zero_or_less_mean_unlimited(int set, int read)
    {
        // The default is already -1, and zero or any negative value reads back as that same -1, so
        // -30 does not come back as -30.
        Assert.Equal(-1, _application.TargetFrameRate);
        _application.TargetFrameRate = set;
        Assert.Equal(read, _application.TargetFrameRate);
    }
}
