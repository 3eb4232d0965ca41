/*
 * Checks how a height becomes a sorting order and when SortingOrderLayer applies it. The
 * arithmetic is tested directly through OrderFor; the timing is tested on live objects built by
 * Prop, which carry one renderer of their own and one on a child. Moving an object and then
 * reading its renderers tells whether it was sorted again: once on activation, repeatedly while it
 * updates, or when the pool hands it out.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Tests.Helpers;

public sealed class SortingOrderLayerTests
{
    /// <summary>
    /// The order is -height / step, rounded, plus the offset. For -1.04 and 0.05 that is 20.8, so
    /// 21. Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4, while height 1.25
    /// gives -2.5 and so -2.
    /// </summary>
    [Theory]
    [InlineData(-1.00f, 0.05f, 0, 20)]
    [InlineData(-1.04f, 0.05f, 0, 21)]
    [InlineData(-1.25f, 0.5f, 0, 2)]
    [InlineData(-1.75f, 0.5f, 0, 4)]
    [InlineData(1.25f, 0.5f, 0, -2)]
    [InlineData(0.5f, 0.05f, 0, -10)]
    [InlineData(-1.00f, 0.05f, -1, 19)]
    [InlineData(0f, 0.05f, 3, 3)]
    public void Lower_objects_get_higher_orders_with_halves_going_to_the_even_neighbour(float height, float step, int offset, int order)
    {
        Assert.Equal(order, SortingOrderLayer.OrderFor(height, step, offset));
    }

    /// <summary>
    /// Builds the prop inactive, so that position, update type, offset and second renderer are in
    /// place before activation sorts it for the first time.
    /// </summary>
    private static (GameObject Prop, SpriteRenderer Sprite, SpriteRenderer Body) Prop(GameFixture game, UPDATE_TYPE updateType, float height, bool active = true)
    {
        var prop = game.Runtime.CreateObject("Prop");
        prop.SetActive(false);
        prop.Transform.Position = new Vector3(3f, height, 0f);
        var sprite = prop.AddComponent<SpriteRenderer>();
        var bodyObject = game.Runtime.CreateObject("Body", prop.Transform);
        var body = bodyObject.AddComponent<SpriteRenderer>();
        var layer = prop.AddComponent<SortingOrderLayer>();
        (layer.updateType, layer.offsetOrder, layer.skeleton) = (updateType, 1, body);
        prop.SetActive(active);
        return (prop, sprite, body);
    }

    [Fact]
    public void A_static_prop_keeps_the_order_it_got_on_activation_even_when_it_moves()
    {
        var game = new GameFixture();
        var (prop, sprite, body) = Prop(game, UPDATE_TYPE.None, height: -1f);
        // Height -1 at a step of 0.05 gives 20, and the offset of 1 makes 21. Sorting again at -2
        // would give 41.
        Assert.Equal((21, 21), (sprite.sortingOrder, body.sortingOrder));

        prop.Transform.Position = new Vector3(3f, -2f, 0f);
        game.Host.RunGameSeconds(1);

        Assert.Equal((21, 21), (sprite.sortingOrder, body.sortingOrder));
    }

    [Fact]
    public void A_walker_is_sorted_again_every_fifth_of_a_second_until_it_is_switched_off()
    {
        var game = new GameFixture(1f / 100f);
        var (walker, sprite, body) = Prop(game, UPDATE_TYPE.Update, height: -1f);
        var layer = walker.GetComponent<SortingOrderLayer>()!;

        walker.Transform.Position = new Vector3(3f, -2f, 0f);
        // At 0.15 s the fifth of a second is not over, so the old order still stands; at 0.25 s
        // one more sorting has happened.
        game.Host.RunGameSeconds(0.15);
        Assert.Equal(21, sprite.sortingOrder);
        game.Host.RunGameSeconds(0.1);
        Assert.Equal((41, 41), (sprite.sortingOrder, body.sortingOrder));

        walker.SetActive(false);
        Assert.False(layer.IsInvoking());
        walker.Transform.Position = new Vector3(3f, -3f, 0f);
        game.Host.RunGameSeconds(0.5);
        // A sorting at height -3 would have given 61, so 41 shows that the repeat stopped with the
        // deactivation.
        Assert.Equal(41, sprite.sortingOrder);
    }

    [Fact]
    public void A_pooled_prop_is_sorted_where_it_is_handed_out_not_where_it_waited()
    {
        var game = new GameFixture();
        var template = new GameObject("Splat");
        template.AddComponent(new SpriteRenderer());
        template.AddComponent(new SortingOrderLayer());
        game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([template], [1]));
        game.Step();

        // No frame runs before the check, so the copy has to be at its new place when activation
        // sorts it: 0.5 / 0.05 = 10.
        var splat = SpawnSystemHelper.GetNextObject(template, new Vector2(0f, -0.5f), true)!;

        Assert.Equal(10, splat.GetComponent<SpriteRenderer>()!.sortingOrder);
    }
}
