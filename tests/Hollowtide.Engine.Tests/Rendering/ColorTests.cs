/*
 * Checks colours as text, as bytes and as content values. ColorText is tested for parsing, refusal
 * and writing back, and Color for turning float channels into bytes. The content tests go the
 * whole way through Bind: a template file is written and loaded, and the colour is read from its
 * SpriteRenderer together with any errors.
 */
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Tests.Content;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Tests.Rendering;

public sealed class ColorTests
{
    /// <summary>
    /// Short forms double each digit, so "#f80" reads as ff, 88, 00, which is 255, 136, 0. Missing
    /// alpha means opaque, the "#" is optional and surrounding spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("#ff0000", 255, 0, 0, 255)]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("00ff00", 0, 255, 0, 255)]
    [InlineData("#0000ff80", 0, 0, 255, 128)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("#f808", 255, 136, 0, 136)]
    [InlineData("  #102030  ", 16, 32, 48, 255)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void Parses_hex_forms(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorText.TryParse(text, out var color));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#gg0000")]
    [InlineData("#-12345")]
    [InlineData("##ff0000")]
    [InlineData("red")]
    [InlineData("#ff0000ff00")]
    public void Rejects_malformed_text_and_leaves_white(string text)
    {
        Assert.False(ColorText.TryParse(text, out var color));
        // A failed parse sets the out value to white rather than to the struct's default, so a
        // caller that ignores the result still gets a visible colour. Hex reports the same bad
        // text by throwing.
        Assert.Equal(Color.White, color);
        Assert.Throws<FormatException>(() => ColorText.Hex(text));
    }

    [Theory]
    [InlineData("#3a7bd5")]
    [InlineData("#3a7bd580")]
    [InlineData("#000000")]
    public void Round_trips_through_hex(string text)
    {
        // The output is lower case with a leading "#", and alpha is written only when the colour
        // is not opaque.
        Assert.Equal(text, ColorText.Hex(text).ToHex());
    }

    [Fact]
    public void Bytes_clamp_out_of_range_channels()
    {
        // Channels are limited to 0..1 before scaling, and 0.5 × 255 = 127.5 rounds up to 128. NaN
        // becomes 0, in alpha as well.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.5f, -0.2f, 0.5f, 9f).ToBytes());
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), new Color(float.NaN, float.NegativeInfinity, 0f, float.NaN).ToBytes());
    }

    /// <summary>
    /// Hex alpha 80 is 128 / 255 ≈ 0.50196, and a list of three channels gets alpha 1.
    /// </summary>
    [Theory]
    [InlineData("\"#ff000080\"", 1f, 0f, 0f, 0.50196f)]
    [InlineData("[0.5, 0.25, 1]", 0.5f, 0.25f, 1f, 1f)]
    [InlineData("[0, 0, 0, 0.5]", 0f, 0f, 0f, 0.5f)]
    public void Content_writes_colours_as_hex_or_channel_lists(string json, float r, float g, float b, float a)
    {
        var (color, errors) = Bind(json);
        Assert.Empty(errors.All);
        Assert.Equal(r, color.R, 0.001f);
        Assert.Equal(g, color.G, 0.001f);
        Assert.Equal(b, color.B, 0.001f);
        Assert.Equal(a, color.A, 0.001f);
    }

    /// <summary>
    /// Unlike the byte conversion, content does not clamp: a channel of 2 is an error. A list of
    /// two channels is refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("\"#12\"", "\"#12\"")]
    [InlineData("[1, 2, 0]", "channel 2")]
    [InlineData("[1, 1]", "got a list")]
    [InlineData("7", "got a number")]
    public void Bad_colours_in_content_are_reported_and_the_default_kept(string json, string detail)
    {
        var (color, errors) = Bind(json);
        // Each bad value gives a single error that states what was expected and carries the detail
        // for that case.
        var error = Assert.Single(errors.All);
        Assert.Contains("expected a colour", error.ToString(), StringComparison.Ordinal);
        Assert.Contains(detail, error.ToString(), StringComparison.Ordinal);
        Assert.Equal(Color.White, color);
    }

    private static (Color Color, ContentErrors Errors) Bind(string json)
    {
        using var folder = new ContentFolder();
        // With the doubled dollar sign, single braces are literal JSON and only {{json}} is filled
        // in. The caller therefore passes complete JSON, including quotes around a string.
        folder.Write("templates/Lamp.json", $$"""{ "components": [{ "type": "SpriteRenderer", "color": {{json}} }] }""");
        var (runtime, content, _) = folder.Load();
        // A missing template or component also yields white, so the failure tests check the error
        // as well as the colour.
        var color = runtime.Resources.Load<GameObject>("Lamp")?.GetComponent<SpriteRenderer>()?.color ?? Color.White;
        return (color, content.Errors);
    }
}
