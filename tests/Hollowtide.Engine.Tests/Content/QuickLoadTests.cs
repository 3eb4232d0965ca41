/*
 * Compares ContentLoader.LoadOnDemand with a whole load of the same folder. The on-demand load
 * returns a completion object at once; templates are then built when Resources or a scene asks for
 * them, and Step or Complete works through the rest. Faults stay unreported until that work is
 * done, after which templates and errors must match those of the whole load. Objects handed out
 * early must stay valid afterwards.
 */
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Tests.Content;

/// <summary>A load for a quick start builds templates on first use, and in the end reports all a whole load reports.</summary>
public sealed class QuickLoadTests
{
    /// <summary>
    /// Mixes sound files with several kinds of fault: a value of the wrong type, a template that
    /// depends on the broken one, a level lacking its closing brace, and a scene with an unknown
    /// component type.
    /// </summary>
    private static ContentFolder Fixture()
    {
        var folder = new ContentFolder();
        folder.Write("templates/Gun.json", """{ "name": "Gun", "components": [{ "type": "ProbeGun", "bulletPrefab": "@Shell" }] }""");
        folder.Write("templates/Shell.json", """{ "name": "Shell", "components": [{ "type": "ProbeHealth", "maxHealth": 3 }] }""");
        folder.Write("templates/Broken.json", """{ "name": "Broken", "components": [{ "type": "ProbeHealth", "maxHealth": "lots" }] }""");
        folder.Write("templates/UsesBroken.json", """{ "name": "UsesBroken", "components": [{ "type": "ProbeGun", "bulletPrefab": "@Broken" }] }""");
        folder.Write("Levels/Level 1.json", """{ "name": "Level 1" }""");
        folder.Write("Levels/Level 2.json", """{ "name": "Level 2" """);
        folder.Write("scenes/Yard.json", """[{ "name": "A", "components": [{ "type": "Nope" }] }, { "name": "B", "components": [{ "type": "ProbeGun", "bulletPrefab": "@Gun" }] }]""");
        return folder;
    }

    private static (Runtime Runtime, CaptureLogSink Log) Game()
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        return (new Runtime(log: log), capture);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Templates_are_built_on_first_use_and_the_completed_load_reports_what_a_whole_load_does(bool readAhead)
    {
        using var folder = Fixture();
        // The whole load runs in a runtime and log of its own and serves as the yardstick below.
        var (_, whole, wholeLog) = folder.Load();
        var (runtime, log) = Game();

        // Reading ahead is optional: with null the loader must give the same results without it.
        var prefetch = readAhead ? ContentPrefetch.Start(folder.Root) : null;
        var completion = ContentLoader.LoadOnDemand(folder.Root, runtime, folder.Setup(), prefetch);

        // Nothing is built or reported yet; a template asked for is built with what it refers to.
        Assert.Empty(log.Lines);
        Assert.True(runtime.Scenes.Source.HasScene("Yard"));
        var gun = runtime.Resources.Load<GameObject>("Gun")!;
        // Gun was asked for first, so Shell was built as its dependency; loading it by name must
        // find that object and not build a second one.
        Assert.Same(runtime.Resources.Load<GameObject>("Shell"), gun.GetComponent<ProbeGun>()!.bulletPrefab);
        // A broken template gives null when asked for, but its error is still held back, as the
        // empty log on the next line shows.
        Assert.Null(runtime.Resources.Load<GameObject>("Broken"));
        Assert.Empty(log.Lines);

        // One Step with a callback that answers true leaves work over, so Complete really has
        // something to finish.
        Assert.False(completion.Step(static () => true));
        Assert.False(completion.IsComplete);
        completion.Complete();

        Assert.True(completion.IsComplete);
        Assert.Equal(whole.Templates.Order(StringComparer.Ordinal), completion.Content.Templates.Order(StringComparer.Ordinal));
        // Sorted, because the two loads may meet the same faults in a different order.
        Assert.Equal(wholeLog.Errors.Order(StringComparer.Ordinal), log.Errors.Order(StringComparer.Ordinal));
        Assert.Equal(whole.Errors.Count, completion.Content.Errors.Count);
        // Nobody asked for Level 2, so its syntax error can come only from the completing work.
        Assert.Contains(log.Errors, e => e.StartsWith("Levels/Level 2.json", StringComparison.Ordinal));
        Assert.Equal(wholeLog.Lines.Last().Message, log.Lines.Last().Message);
        // Completion must not rebuild Gun, or references taken earlier would point to a stale
        // object.
        Assert.Same(gun, runtime.Resources.Load<GameObject>("Gun"));
        Assert.NotNull(runtime.Resources.Load<GameObject>("Levels/Level 1"));
    }

    [Fact]
    public void A_scene_loads_before_the_load_is_complete_with_the_templates_it_names()
    {
        using var folder = Fixture();
        var (runtime, _) = Game();
        // The completion is dropped without a Step, so the scene has to fetch its templates by
        // itself.
        _ = ContentLoader.LoadOnDemand(folder.Root, runtime, folder.Setup());

        Assert.True(runtime.Scenes.LoadSceneNow("Yard"));

        var gun = runtime.FindObject("B")!.GetComponent<ProbeGun>()!;
        Assert.Same(runtime.Resources.Load<GameObject>("Gun"), gun.bulletPrefab);
    }
}
