/*
 * Sends NaN and infinite damage to the player, a follower, a fence and a plain character, and
 * checks that health and game state stay put. Each row of the theory names a receiver, which Hit
 * strikes through the shared interface and Health reads back by concrete type. A finite deadly hit
 * on the same receiver follows, so one that ignored all damage would fail too.
 */
using System.Numerics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests.Levels;

/// <summary>Every receiver whose loss ends the level takes a hit that is not a number as no hit at all.</summary>
public sealed class NonFiniteDamageTests
{
    public static TheoryData<string, float> Hits => new()
    {
        { "player", float.NaN }, { "player", float.PositiveInfinity }, { "player", float.NegativeInfinity },
        { "follower", float.NaN }, { "follower", float.NegativeInfinity },
        { "fence", float.NaN }, { "fence", float.NegativeInfinity },
        { "nobody", float.NaN },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_non_finite_hit_changes_nothing_and_a_later_deadly_hit_still_ends_the_level(string receiverName, float badDamage)
    {
        var rig = PlayerRig.Create();
        ICanTakeDamage receiver = receiverName switch
        {
            "player" => rig.Player,
            "follower" => rig.Game.Spawn<BabeFollower>("Follower"),
            "fence" => rig.Game.Spawn<TheFortrest>("Fence"),
            _ => rig.Game.Spawn<Character>("Scenery"),
        };
        // One frame runs before the baseline is read, so health set up during that frame is
        // already in it.
        rig.Step();
        var before = Health(receiver);

        Hit(receiver, badDamage);
        rig.Step();

        Assert.Equal(before, Health(receiver));
        Assert.NotEqual(GameState.GameOver, rig.Manager.State);

        Hit(receiver, 5000f);
        // The "nobody" row expects no game over even after 5000 damage.
        Assert.Equal(receiverName != "nobody", rig.Manager.State == GameState.GameOver);
    }

    private static void Hit(ICanTakeDamage receiver, float damage) =>
        receiver.TakeDamage(damage, Vector2.Zero, Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);

    private static float Health(ICanTakeDamage receiver) => receiver switch
    {
        Hollowtide.Game.Player.PlayerController p => p.currentHealth,
        BabeFollower f => f.currentHealth,
        TheFortrest f => f.currentHealth,
        _ => 0f,
    };
}
