/*
 * Checks that a window placement survives being stored, and that missing or unusable stored text
 * reads as null.
 */
using Hollowtide.Engine.Raylib;
using Hollowtide.Engine.Storage;

namespace Hollowtide.Desktop.Tests;

public sealed class WindowPlacementTests
{
    [Fact]
    public void A_placement_comes_back_as_it_was_kept()
    {
        var values = SavedValues.InMemory();
        Assert.Null(WindowPlacement.Read(values));

        var kept = new WindowPlacement(-40, 25, 1600, 900, FullScreen: true);
        kept.Write(values);

        Assert.Equal(kept, WindowPlacement.Read(values));
    }

    /// <summary>
    /// In order: too few fields, a window too small, a flag that is no number, a width too large,
    /// and no text.
    /// </summary>
    [Theory]
    [InlineData("10 20 1280")]
    [InlineData("10 20 100 50 0")]
    [InlineData("10 20 1280 720 x")]
    [InlineData("10 20 99999 720 0")]
    [InlineData("")]
    public void A_damaged_placement_opens_the_standard_window(string stored)
    {
        var values = SavedValues.InMemory();
        values.SetString("window.placement", stored);

        Assert.Null(WindowPlacement.Read(values));
    }
}
