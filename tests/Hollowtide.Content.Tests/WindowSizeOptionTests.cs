namespace Hollowtide.Content.Tests;

/// <summary>The window size asked for on the command line.</summary>
public sealed class WindowSizeOptionTests
{
    [Theory]
    [InlineData("1024x768", 1024, 768)]
    [InlineData(" 900X700 ", 900, 700)]
    [InlineData("200x8192", 200, 8192)]
    [InlineData("199x700", 0, 0)]
    [InlineData("900x8193", 0, 0)]
    [InlineData("-900x700", 0, 0)]
    [InlineData("900x", 0, 0)]
    [InlineData("900x700x2", 0, 0)]
    [InlineData("1e3x700", 0, 0)]
    public void A_size_is_width_x_height_with_each_side_in_range(string text, int width, int height)
    {
        Assert.Equal(width == 0 ? null : (width, height), LaunchOptions.ParseWindowSize(text));
    }

    [Theory]
    [InlineData("--window", "big")]
    [InlineData("--window", "1024x768", "--headless")]
    public void A_size_that_is_none_or_a_headless_run_with_a_size_is_refused(params string[] args)
    {
        Assert.Equal(2, Program.Main(args));
    }
}
