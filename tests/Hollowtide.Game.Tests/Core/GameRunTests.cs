/*
 * Checks that a component finds the run of the game it was spawned in, while the static
 * GameRun.Current follows whichever game was constructed or stepped last.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Tests.Core;

public sealed class GameRunTests
{
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void A_component_reaches_its_own_games_run_while_another_game_is_bound_and_each_frame_binds_its_own()
    {
        var one = new GameFixture();
        var marker = one.Spawn<Marker>("marker");
        var two = new GameFixture();
        Assert.Same(two.Run, GameRun.Current);

        Assert.Same(one.Run, marker.Run);
        Assert.NotSame(two.Run, marker.Run);

        // Stepping has to move Current back from the second game.
        one.Step();
        Assert.Same(one.Run, GameRun.Current);
    }
}
