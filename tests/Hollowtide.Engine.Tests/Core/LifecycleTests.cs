/*
 * Checks when component hooks run and in what order. Recorder components write into one journal
 * per test, frames are stepped by hand, and the journal is compared with the expected sequence.
 * Make gives a live object at once, while Prototype gives a detached one for a scene factory to
 * hand over. Most tests step 0.001 s, too short for a fixed step, which keeps FixedUpdate out of
 * the expected lists.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Scenes;

namespace Hollowtide.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal as "name:Hook".</summary>
public sealed class Recorder : Behaviour
{
    public List<string> journal = [];
    public string label = "";
    /// <summary>
    /// Lets a test act from inside a hook, for example to create, destroy or throw in the middle of
    /// an update.
    /// </summary>
    public Action<Recorder>? onUpdate;
    public Action<Recorder>? onStart;
    public Action<Recorder>? onAwake;

    /// <summary>
    /// The entry is written before the callback runs, so it is kept even if the callback throws,
    /// and it comes ahead of entries from objects the callback makes.
    /// </summary>
    protected internal override void Awake()
    {
        journal.Add(label + ":Awake");
        onAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => journal.Add(label + ":OnEnable");

    protected internal override void Start()
    {
        journal.Add(label + ":Start");
        onStart?.Invoke(this);
    }

    protected internal override void FixedUpdate() => journal.Add(label + ":FixedUpdate");

    protected internal override void Update()
    {
        journal.Add(label + ":Update");
        onUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => journal.Add(label + ":LateUpdate");

    protected internal override void OnDisable() => journal.Add(label + ":OnDisable");

    protected internal override void OnDestroy() => journal.Add(label + ":OnDestroy");
}

public sealed class LifecycleTests
{
    private readonly Runtime _runtime = new();
    private readonly List<string> _journal = [];

    /// <summary>
    /// The journal must be set before WakeAndEnable, since that call runs Awake and OnEnable
    /// straight away. Attach comes first, so that the object already has its scene and parent when
    /// it wakes.
    /// </summary>
    private Recorder Make(string label, Transform? parent = null)
    {
        var obj = new GameObject(label);
        var recorder = new Recorder { journal = _journal, label = label };
        obj.AddComponent(recorder);
        _runtime.Attach(obj, _runtime.Scenes.ActiveScene, parent);
        _runtime.WakeAndEnable(obj);
        return recorder;
    }

    /// <summary>
    /// The colon in the prefix keeps label "a" from matching "ab:Update". Cutting label.Length + 1
    /// characters turns "a:Awake" into "Awake".
    /// </summary>
    private List<string> Hooks(string label) => _journal.Where(j => j.StartsWith(label + ":", StringComparison.Ordinal)).Select(j => j[(label.Length + 1)..]).ToList();

    [Fact]
    public void A_new_object_wakes_and_enables_at_once_and_starts_before_its_first_update()
    {
        Make("a");
        Assert.Equal(["Awake", "OnEnable"], Hooks("a"));

        // 0.02 s is exactly one fixed step, hence the single FixedUpdate between Start and Update.
        _runtime.Frame(0.02f);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], Hooks("a"));
    }

    [Fact]
    public void A_scene_load_wakes_and_enables_everything_before_anything_starts()
    {
        var catalog = new SceneCatalog();
        catalog.Add("Two", () => new[] { Prototype("x"), Prototype("y") });
        _runtime.Scenes.Source = catalog;

        _runtime.Scenes.LoadSceneNow("Two");
        _runtime.Frame(0.001f);

        // A load finishes Awake for all objects before the first OnEnable, unlike Make, which
        // completes both hooks for one object at a time.
        Assert.Equal(["x:Awake", "y:Awake", "x:OnEnable", "y:OnEnable", "x:Start", "y:Start", "x:Update", "y:Update", "x:LateUpdate", "y:LateUpdate"], _journal);
    }

    [Fact]
    public void Objects_made_during_an_update_start_next_frame_and_nobody_is_skipped()
    {
        Recorder? child = null;
        var a = Make("a");
        Make("b");
        // The ??= makes "c" on the first update alone; without it, the second frame would add
        // another object under the same label.
        a.onUpdate = _ => child ??= Make("c");
        _runtime.Frame(0.001f);

        // "c" woke inside a's update but got no Start or Update in that frame, while "b", later in
        // line, still had its turn.
        Assert.Equal(["Awake", "OnEnable"], Hooks("c"));
        Assert.Single(Hooks("b"), "Update");

        _runtime.Frame(0.001f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Hooks("c"));
        Assert.Equal(2, Hooks("b").Count(h => h == "Update"));
    }

    [Fact]
    public void Removal_is_deferred_to_the_end_of_the_frame_and_runs_disable_then_destroy()
    {
        var a = Make("a");
        var b = Make("b");
        _runtime.Frame(0.001f);
        a.onUpdate = _ => _runtime.Destroy(b.GameObject);
        _journal.Clear();

        _runtime.Frame(0.001f);

        // b was asked to go during a's update but still gets its update and late update this frame.
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], Hooks("b"));
        Assert.True(b.GameObject.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.DoesNotContain(b.GameObject, _runtime.Scenes.ActiveScene.Roots);

        // a's callback asks for b's removal a second time here. The count stays at four, so
        // destroying an already destroyed object runs no hook again.
        _runtime.Frame(0.001f);
        Assert.Equal(4, Hooks("b").Count);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_does_not_start_twice()
    {
        var parent = Make("p");
        var child = Make("c", parent.Transform);
        _runtime.Frame(0.001f);

        parent.GameObject.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.Equal("OnDisable", Hooks("c").Last());

        _runtime.Frame(0.001f);
        // The one Update is from the frame before deactivation; the inactive frame added none.
        Assert.Equal(1, Hooks("c").Count(h => h == "Update"));

        parent.GameObject.SetActive(true);
        _runtime.Frame(0.001f);
        Assert.Equal(1, Hooks("c").Count(h => h == "Start"));
        Assert.Equal(1, Hooks("c").Count(h => h == "Awake"));
        Assert.Equal(2, Hooks("c").Count(h => h == "Update"));
    }

    [Fact]
    public void An_object_made_inactive_wakes_only_when_first_activated()
    {
        var obj = new GameObject("late");
        obj.SetActive(false);
        obj.AddComponent(new Recorder { journal = _journal, label = "late" });
        _runtime.Attach(obj, _runtime.Scenes.ActiveScene, null);
        // Has no visible effect while the object is inactive: Awake is held back, not merely
        // OnEnable.
        _runtime.WakeAndEnable(obj);
        _runtime.Frame(0.001f);
        Assert.Empty(Hooks("late"));

        // Activation itself runs the two hooks, with no frame in between.
        obj.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], Hooks("late"));
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_when_enabled_again()
    {
        var a = Make("a");
        // The component has already woken and been enabled in Make, so this runs OnDisable but
        // leaves its Start still owed.
        a.Enabled = false;
        _runtime.Frame(0.001f);
        Assert.DoesNotContain("Start", Hooks("a"));

        a.Enabled = true;
        _runtime.Frame(0.001f);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate"], Hooks("a"));
    }

    /// <summary>
    /// Steps are scaled time divided by 0.02 s, rounded down: 0.1 × 1 gives 5 and 0.1 × 2 gives 10.
    /// The capped frame gives 0.333 / 0.02 = 16.67, so 16.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(2f, 0.1f, 10)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(1f, 1f, 16)] // a long frame is capped at 1/3 s
    public void Fixed_steps_follow_game_time(float timeScale, float frameTime, int expectedSteps)
    {
        Make("a");
        _runtime.Time.TimeScale = timeScale;
        _runtime.Frame(frameTime);
        Assert.Equal(expectedSteps, Hooks("a").Count(h => h == "FixedUpdate"));
    }

    [Fact]
    public void Hooks_that_throw_are_logged_and_the_frame_goes_on()
    {
        var capture = new Hollowtide.Engine.Diagnostics.CaptureLogSink();
        _runtime.Log.AddSink(capture);
        var a = Make("a");
        // Made after "a", so its Update comes after the throw and shows that the loop carried on.
        Make("b");
        a.onUpdate = _ => throw new InvalidOperationException("boom");

        _runtime.Frame(0.001f);

        Assert.Contains("Update", Hooks("b"));
        Assert.Contains(capture.Errors, e => e.Contains("Recorder on 'a' failed in Update: InvalidOperationException: boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Left unattached and asleep; the scene load that receives it does the attaching and waking.
    /// </summary>
    private GameObject Prototype(string label)
    {
        var obj = new GameObject(label);
        obj.AddComponent(new Recorder { journal = _journal, label = label });
        return obj;
    }
}
