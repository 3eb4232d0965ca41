/*
 * Checks how a runtime copies object trees and how it swaps scenes. The copy tests build a
 * detached tree whose Wiring components hold one reference of each kind, instantiate it, and
 * compare the copy with the tree field by field. The scene tests register factories in a
 * SceneCatalog, make it the source of the runtime's scenes, and load by name or index. Loads
 * requested without the "Now" form are carried forward by calling Frame, so those tests step
 * frames before checking the result.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Scenes;

namespace Hollowtide.Engine.Tests.Core;

public sealed class Picture(string name) : IAsset
{
    public string Name { get; } = name;
}

/// <summary>
/// Neither a component nor an IAsset, so a copy gets a fresh instance, and the object reference
/// inside it is redirected as well.
/// </summary>
public sealed class WaveRecord
{
    public GameObject? spawnPoint;
    public int count;
}

/// <summary>
/// Each field stands for one case the copier has to tell apart: links inside the tree, a link out
/// of it, an asset, containers of both, and private state with and without the attribute.
/// </summary>
public sealed class Wiring : Behaviour
{
    public GameObject? self;
    public Transform? arm;
    public Wiring? sibling;
    public GameObject? outside;
    public Picture? picture;
    public List<GameObject> points = [];
    public WaveRecord[] waves = [];
    public List<int> runtimeHits = [];
    /// <summary>
    /// Private, yet carried into a copy because of the attribute; _counter below lacks it and
    /// starts again at its default.
    /// </summary>
    [SerializeField] private int _secret;
    private int _counter;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public int Counter
    {
        get => _counter;
        set => _counter = value;
    }
}

public sealed class CloneAndSceneTests
{
    [Fact]
    public void A_copy_points_at_its_own_parts_and_shares_what_lies_outside()
    {
        var runtime = new Runtime();
        var outside = runtime.CreateObject("outside");
        var picture = new Picture("soldier");

        // The tree is built with plain constructors and never attached to the runtime, so it acts
        // as a prototype; the last assertion relies on its Runtime still being null after the
        // copy.
        var root = new GameObject("root");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(root.Transform);
        var wiring = root.AddComponent<Wiring>();
        var armWiring = arm.AddComponent<Wiring>();
        wiring.self = root;
        wiring.arm = arm.Transform;
        wiring.sibling = armWiring;
        wiring.outside = outside;
        wiring.picture = picture;
        // One list mixes a part of the tree with an object outside it, so the copied list must
        // redirect the first entry and keep the second.
        wiring.points = [arm, outside];
        wiring.waves = [new WaveRecord { spawnPoint = arm, count = 3 }];
        wiring.runtimeHits.Add(7);
        wiring.Secret = 42;
        wiring.Counter = 9;

        var copy = runtime.Instantiate(root);
        var copied = copy.GetComponent<Wiring>()!;
        var copiedArm = copy.Transform.Find("arm")!;

        Assert.Same(copy, copied.self);
        Assert.Same(copiedArm, copied.arm);
        Assert.Same(copiedArm.GameObject.GetComponent<Wiring>(), copied.sibling);
        Assert.Same(outside, copied.outside);
        Assert.Same(picture, copied.picture);
        Assert.NotSame(wiring.points, copied.points);
        Assert.Equal([copiedArm.GameObject, outside], copied.points);
        Assert.NotSame(wiring.waves[0], copied.waves[0]);
        Assert.Same(copiedArm.GameObject, copied.waves[0].spawnPoint);
        Assert.Equal(3, copied.waves[0].count);
        Assert.Equal(42, copied.Secret);

        // Run-time state is not authored: it starts from the constructor, not shared with the original.
        Assert.Equal(0, copied.Counter);
        Assert.NotSame(wiring.runtimeHits, copied.runtimeHits);

        // The prototype stays as it was.
        Assert.Same(root, wiring.self);
        Assert.Null(root.Runtime);
    }

    /// <summary>
    /// The child is made inactive before its component is added. Its copy must carry the inactive
    /// state over before anything wakes, or Awoken would be true.
    /// </summary>
    [Fact]
    public void A_copy_keeps_inactive_parts_inactive_and_takes_the_given_place()
    {
        var runtime = new Runtime();
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        hidden.AddComponent<Wiring>();

        var copy = runtime.Instantiate(root, new System.Numerics.Vector3(3, 4, 0), System.Numerics.Quaternion.Identity);

        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), copy.Transform.Position);
        var copiedHidden = copy.Transform.Find("hidden")!.GameObject;
        Assert.False(copiedHidden.ActiveInHierarchy);
        Assert.False(copiedHidden.GetComponent<Wiring>()!.Awoken);
    }

    [Fact]
    public void An_asynchronous_load_spreads_over_frames_and_reports_progress_up_to_one()
    {
        // Menu has four objects and the load takes four frames. Progress climbs by 0.9 / 4 = 0.225
        // for each of the first three, then reaches 1 instead of 0.9 because the switch completes
        // in the fourth.
        var runtime = new Runtime();
        var catalog = new SceneCatalog();
        catalog.Add("Start", () => new[] { new GameObject("logo") });
        catalog.Add("Menu", () => Enumerable.Range(0, 4).Select(i => new GameObject("part " + i)));
        runtime.Scenes.Source = catalog;
        runtime.Scenes.LoadSceneNow("Start");

        // Scenes are indexed in the order they were added to the catalog, so 1 means "Menu".
        var load = runtime.Scenes.LoadSceneAsync(1)!;
        var seen = new List<float>();
        // The limit of 10 makes a load that never finishes fail the assertion below instead of
        // hanging the run.
        for (var i = 0; i < 10 && !load.IsDone; i++)
        {
            runtime.Frame(1f / 60f);
            seen.Add(load.Progress);
            // The old scene stays active through all the partial steps; the name changes in the
            // same frame that sets IsDone.
            Assert.Equal(load.IsDone ? "Menu" : "Start", runtime.Scenes.ActiveScene.Name);
        }

        Assert.True(load.IsDone);
        Assert.Equal([0.225f, 0.45f, 0.675f, 1f], seen.Select(p => MathF.Round(p, 4)));
        Assert.Equal(4, runtime.Scenes.ActiveScene.Roots.Count);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_are_still_found()
    {
        var runtime = new Runtime();
        var catalog = new SceneCatalog();
        catalog.Add("A", () => new[] { new GameObject("a") });
        catalog.Add("B", () => new[] { new GameObject("b") });
        runtime.Scenes.Source = catalog;
        runtime.Scenes.LoadSceneNow("A");
        var keeper = runtime.CreateObject("keeper").AddComponent<Wiring>();
        runtime.DontDestroyOnLoad(keeper.GameObject);
        // Looked up before the load, because the destroyed state can only be checked through a
        // reference held from earlier.
        var doomed = runtime.FindObject("a")!;

        runtime.Scenes.LoadScene("B");
        runtime.Frame(1f / 60f);

        Assert.True(doomed.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, runtime.FindObjectOfType<Wiring>());
        Assert.Equal("B", runtime.Scenes.ActiveScene.Name);
    }
}
