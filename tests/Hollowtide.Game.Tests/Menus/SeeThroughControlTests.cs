using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Tests.Menus;

/// <summary>The on-screen controls let the fight show through and come back whole when used.</summary>
public sealed class SeeThroughControlTests
{
    [Theory]
    [InlineData(false, true, 0.4f, 0.4f)]
    [InlineData(false, false, 0.4f, 1f)]
    [InlineData(true, true, 0.4f, 1f)]
    [InlineData(true, false, 0.4f, 1f)]
    [InlineData(false, true, -2f, 0f)]
    [InlineData(false, true, 7f, 1f)]
    public void A_control_is_see_through_only_over_the_fight_and_while_not_in_use(bool inUse, bool fightBehind, float seeThrough, float expected) =>
        Assert.Equal(expected, SeeThroughControl.TargetAlpha(inUse, fightBehind, seeThrough));
}
