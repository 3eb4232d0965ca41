/*
 * Tests scenes read from content files, loaded at once or over several frames. ContentFolder.Load
 * makes the loaded content the runtime's scene source, and the tests then drive runtime.Scenes by
 * name or build index. The asynchronous test steps a HeadlessHost by hand, so progress can be
 * checked frame by frame. Other tests check that a repeated load builds new objects and that
 * faulty parts are left out without losing the scene.
 */
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Hosting;

namespace Hollowtide.Engine.Tests.Content;

public sealed class SceneTests
{
    /// <summary>
    /// Start is a small scene to leave from. Big has Player, Turret and 12 crates, 14 roots in all,
    /// enough to spread its loading over frames. Turret refers to 'Crate 11', the last root, so
    /// references must be resolved after later roots exist too.
    /// </summary>
    private static ContentFolder Folder()
    {
        var folder = new ContentFolder("""
            {
              "layers": ["Default"],
              "sortingLayers": ["Default"],
              "buildOrder": ["Start", "Big"]
            }
            """);
        folder.Write("scenes/Start.json", """[{ "name": "Camera" }]""");
        var roots = Enumerable.Range(0, 12).Select(i => $$"""{ "name": "Crate {{i}}", "components": [{ "type": "ProbeWake" }] }""");
        folder.Write("scenes/Big.json", $$"""
            [
              { "name": "Player", "children": [{ "name": "Gun" }], "components": [{ "type": "ProbeHealth" }] },
              { "name": "Turret", "components": [{ "type": "ProbeGun", "muzzle": "#Player/Gun", "ownerHealth": "#Player", "owner": "#Crate 11" }] },
              {{string.Join(",\n  ", roots)}}
            ]
            """);
        return folder;
    }

    [Fact]
    public void AsyncLoadClimbsToNinetyPercentOverSeveralFramesThenActivates()
    {
        using var folder = Folder();
        var (runtime, content, _) = folder.Load();
        Assert.Empty(content.Errors.All);
        // A small step size keeps Big from being built in one frame; otherwise no progress between
        // 0 and 0.9 would be seen.
        content.Scenes.WorkPerStep = 2;
        runtime.Scenes.LoadSceneNow("Start");
        var host = new HeadlessHost(runtime);

        var operation = runtime.Scenes.LoadSceneAsync(1)!;
        // Holds the load at 0.9 until the test lets it activate.
        operation.AllowSceneActivation = false;
        var seen = new List<float> { operation.Progress };
        // The count of 100 ends the loop if progress gets stuck, so the test fails on the checks
        // below and does not hang.
        while (operation.Progress < 0.9f && seen.Count < 100)
        {
            host.Step();
            seen.Add(operation.Progress);
            // The old scene stays active while the new one is being built.
            Assert.Equal("Start", runtime.Scenes.ActiveScene.Name);
        }

        Assert.Equal(0f, seen[0]);
        Assert.Equal(0.9f, seen[^1], 5);
        Assert.True(seen.Count(p => p is > 0f and < 0.9f) >= 5, $"progress in between: {string.Join(", ", seen)}");
        // Equal to its own sorted copy, so progress never falls.
        Assert.Equal(seen.Order(), seen);

        // Further frames change nothing while activation is held back.
        host.Step(3);
        Assert.False(operation.IsDone);
        Assert.Equal(0.9f, operation.Progress, 5);
        operation.AllowSceneActivation = true;
        host.Step();

        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        var scene = runtime.Scenes.ActiveScene;
        Assert.Equal(("Big", 1, 14), (scene.Name, scene.BuildIndex, scene.Roots.Count));
        // Building over many frames must not wake an object early or twice: one Awake each.
        Assert.All(runtime.FindObjectsOfType<ProbeWake>(), w => Assert.Equal(1, w.awakes));
        var gun = runtime.FindObjectOfType<ProbeGun>()!;
        var player = runtime.FindObject("Player")!;
        Assert.Same(player.Transform.Find("Gun"), gun.muzzle);
        Assert.Same(player.GetComponent<ProbeHealth>(), gun.ownerHealth);
        Assert.Same(runtime.FindObject("Crate 11"), gun.owner);
    }

    [Fact]
    public void EachLoadBuildsFreshObjects()
    {
        using var folder = Folder();
        var (runtime, _, _) = folder.Load();

        runtime.Scenes.LoadSceneNow("Big");
        var first = runtime.FindObject("Player");
        runtime.Scenes.LoadSceneNow("Big");

        // The second load replaces the first scene, so the old Player is destroyed, though the
        // reference can still be asked.
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, runtime.FindObject("Player"));
        // The new gun must point into the new Player, not to the destroyed one.
        Assert.Same(runtime.FindObject("Player")!.Transform.Find("Gun"), runtime.FindObjectOfType<ProbeGun>()!.muzzle);
    }

    [Fact]
    public void ASceneWithFaultsLoadsWithoutTheFailedParts()
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/Broken.json", """
            [
              { "name": "A", "components": [{ "type": "Nope" }, { "type": "ProbeHealth", "maxHealth": "x", "regen": 2 }] },
              { "name": "B" }
            ]
            """);
        var (runtime, content, log) = folder.Load();

        Assert.Equal(2, content.Errors.Count);
        Assert.Equal(2, log.Errors.Count());
        Assert.True(runtime.Scenes.LoadSceneNow("Broken"));

        var health = runtime.FindObjectOfType<ProbeHealth>()!;
        // The bad maxHealth leaves the field at its initial 100, and regen, written after it, is
        // still bound.
        Assert.Equal((100, 2f), (health.maxHealth, health.regen));
        Assert.NotNull(runtime.FindObject("B"));
        // Faults were logged when the content was loaded; building the scene must not log them
        // again.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void ContentBecomesTheGamesSceneSourceAndProject()
    {
        using var folder = Folder();
        var (runtime, content, _) = folder.Load();

        Assert.Same(content.Scenes, runtime.Scenes.Source);
        Assert.Equal(["Start", "Big"], runtime.Scenes.Source.BuildOrder);
        Assert.Same(content.Project, runtime.Project());
        // No file by this name was written under scenes.
        Assert.False(runtime.Scenes.Source.HasScene("Playing"));
    }
}
