using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Engine.Input;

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
        var runtime = new Runtime(3);
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);
        runtime.CreateObject("GameMode").AddComponent<GameMode>();
        GlobalValue.pickGun(GUNTYPE.typeA, "rifle");
        GlobalValue.levelPlaying = level;
        runtime.SimulatedInput();
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.Scenes.LoadSceneNow("Playing"));
        host.Step();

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
