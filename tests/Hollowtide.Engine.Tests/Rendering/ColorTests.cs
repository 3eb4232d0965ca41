using Hollowtide.Engine.Rendering;

namespace Hollowtide.Engine.Tests.Rendering;

public sealed class ColorTests
{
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
        Assert.True(Color.TryParse(text, out var color));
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
        Assert.False(Color.TryParse(text, out var color));
        Assert.Equal(Color.White, color);
        Assert.Throws<FormatException>(() => Color.Hex(text));
    }

    [Theory]
    [InlineData("#3a7bd5")]
    [InlineData("#3a7bd580")]
    [InlineData("#000000")]
    public void Round_trips_through_hex(string text)
    {
        Assert.Equal(text, Color.Hex(text).ToHex());
    }

    [Fact]
    public void Bytes_clamp_out_of_range_channels_and_channels_set_in_place()
    {
        var faded = Color.White;
        faded.A = 0.25f;
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), faded);

        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.5f, -0.2f, 0.5f, 9f).ToBytes());
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.75f), Color.Lerp(Color.White, Color.Black.WithAlpha(0.5f), 0.5f));
        Assert.Equal(Color.Black, Color.Lerp(Color.White, Color.Black, 7f));
    }
}
