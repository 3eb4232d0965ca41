using Hollowtide.Engine.Rendering;

namespace Hollowtide.Content.Tests;

/// <summary>The level scene wears the look of the world the level belongs to, ten levels a world.</summary>
public sealed class WorldLookTests
{
    [Theory]
    [InlineData(1, "world1")]
    [InlineData(10, "world1")]
    [InlineData(11, "world2")]
    [InlineData(20, "world2")]
    [InlineData(21, "world3")]
    [InlineData(30, "world3")]
    public void Each_layer_of_the_backdrop_and_the_ground_show_the_levels_world(int level, string world)
    {
        var run = new CampaignTests.Run(level, bot: false, seed: 3);
        var runtime = run.Runtime;
        run.Host.Step();

        string? Picture(string root, string? child = null)
        {
            var at = runtime.FindObject(root)!.Transform;
            return (child is null ? at : at.Find(child))?.GameObject.GetComponent<SpriteRenderer>()?.sprite?.Name;
        }

        Assert.Equal(
            [world + "/sky", world + "/city", world + "/near", world + "/ground"],
            new[] { Picture("Backdrop", "Sky"), Picture("Backdrop", "City"), Picture("Backdrop", "Near"), Picture("Ground") });
    }
}
