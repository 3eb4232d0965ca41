using System.Numerics;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Tests.Levels;

public sealed class WorldLookTests
{
    private static Sprite Picture(string name) => new(name, 0, new PixelRect(0, 0, 64, 64), 256, 256, new Vector2(0.5f, 0.5f));

    /// <summary>A backdrop of two first-world layers and a prop, under a placed level of <paramref name="world"/>;
    /// only "world2/sky" is painted for the second world.</summary>
    private static (GameFixture Game, SpriteRenderer Sky, SpriteRenderer City, SpriteRenderer Prop) Backdrop(int world)
    {
        var game = new GameFixture();
        foreach (var name in new[] { "world1/sky", "world1/city", "world2/sky", "heli/body" })
        {
            game.Runtime.Resources.Add(name, Picture(name));
        }

        game.Spawn<LevelWave>("Level", l => l.world = world);
        var backdrop = game.Runtime.CreateObject("Backdrop");
        backdrop.SetActive(false);
        SpriteRenderer Layer(string name, string sprite)
        {
            var layer = game.Runtime.CreateObject(name);
            layer.Transform.SetParent(backdrop.Transform);
            var renderer = layer.AddComponent<SpriteRenderer>();
            renderer.sprite = game.Runtime.Resources.Load<Sprite>(sprite);
            return renderer;
        }

        var sky = Layer("Sky", "world1/sky");
        var city = Layer("City", "world1/city");
        var prop = Layer("Prop", "heli/body");
        backdrop.AddComponent<WorldLook>();
        backdrop.SetActive(true);
        game.Step();
        return (game, sky, city, prop);
    }

    [Theory]
    // The second world shows its own sky, keeps the first world's city it has no picture for, and leaves other art alone.
    [InlineData(2, "world2/sky", "world1/city", "heli/body")]
    // The first world and a world with no art at all keep every picture.
    [InlineData(1, "world1/sky", "world1/city", "heli/body")]
    [InlineData(3, "world1/sky", "world1/city", "heli/body")]
    public void A_backdrop_takes_the_pictures_its_levels_world_has_and_keeps_the_first_worlds_for_the_rest(int world, string sky, string city, string prop)
    {
        var (_, skyLayer, cityLayer, propLayer) = Backdrop(world);

        Assert.Equal((sky, city, prop), (skyLayer.sprite!.Name, cityLayer.sprite!.Name, propLayer.sprite!.Name));
    }
}
