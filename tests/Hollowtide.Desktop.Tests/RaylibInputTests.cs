using Hollowtide.Engine.Input;
using Hollowtide.Engine.Raylib.Input;
using Raylib_cs;

namespace Hollowtide.Desktop.Tests;

public sealed class RaylibInputTests
{
    [Fact]
    public void Every_key_of_the_game_has_its_own_raylib_key()
    {
        var map = RaylibInput.BuildKeyMap();
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();

        Assert.All(keys, k => Assert.NotEqual(KeyboardKey.Null, map[(int)k]));
        Assert.Equal(keys.Count, keys.Select(k => map[(int)k]).Distinct().Count());
        Assert.Equal(KeyboardKey.Zero, map[(int)Key.Digit0]);
        Assert.Equal(KeyboardKey.Nine, map[(int)Key.Digit9]);
        Assert.Equal(KeyboardKey.LeftAlt, map[(int)Key.LeftAlt]);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    public void Triggers_rest_at_zero(float raylib, float ours)
    {
        Assert.Equal(ours, RaylibInput.TriggerValue(raylib));
    }
}
