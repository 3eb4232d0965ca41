/*
 * Tests how the runtime's render queue picks, sorts and submits renderers. The constructor sets
 * three sorting layers, adds a camera and captures the log; Make then adds sprite renderers, and
 * Drawn runs one frame and returns the names in the queue's Visible list in drawing order. The
 * last two tests pass small IRenderer sinks to the queue's submit methods, to count quads or to
 * compare plain submission with submission grouped by page.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Tests.Rendering;

public sealed class RenderQueueTests
{
    private static readonly Sprite s_square = new("square", 0, new PixelRect(0, 0, 100, 100), 256, 256, new Vector2(0.5f, 0.5f));

    private readonly CaptureLogSink _capture = new();
    private readonly Runtime _runtime;

    public RenderQueueTests()
    {
        var log = new Log();
        log.AddSink(_capture);
        _runtime = new Runtime(log: log);
        // The list runs from back to front, so a renderer on Background is drawn before one on
        // Default, whatever their orders.
        _runtime.Rendering().SortingLayers.Set(["Background", "Default", "Characters"]);
        _runtime.CreateObject("camera").AddComponent<Camera>();
    }

    /// <summary>
    /// Calls to Make also fix the creation order, which decides between renderers of equal layer
    /// and order.
    /// </summary>
    private SpriteRenderer Make(string name, string layer = "Default", int order = 0, float x = 0f)
    {
        var obj = _runtime.CreateObject(name);
        obj.Transform.Position = new Vector3(x, 0, 0);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = s_square;
        renderer.sortingLayerName = layer;
        renderer.sortingOrder = order;
        return renderer;
    }

    private string[] Drawn()
    {
        _runtime.Frame(1f / 60f);
        return _runtime.Rendering().Visible.ToArray().Select(r => r.Name).ToArray();
    }

    [Fact]
    public void Sorts_by_layer_then_order_then_creation()
    {
        Make("hero", "Characters", 0);
        Make("sky", "Background", 5);
        Make("ground-b", "Default", 1);
        Make("ground-a", "Default", 1);
        Make("rock", "Default", -3);
        Make("hat", "Characters", 2);
        Make("zombie", "Characters", 0);

        // The order 5 of sky does not lift it out of its layer, and ground-b comes before ground-a
        // because it was made first, so names play no part.
        Assert.Equal(["sky", "rock", "ground-b", "ground-a", "hero", "zombie", "hat"], Drawn());
    }

    [Fact]
    public void Creation_order_survives_disabling_and_reordering_inside_the_queue()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        // Two ways out of the queue are covered: a disabled component and an inactive object. They
        // come back in the order b, a, so a queue that merely appended would give c, b, a.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Equal(["c"], Drawn());

        b.GameObject.SetActive(true);
        a.Enabled = true;
        Assert.Equal(["a", "b", "c"], Drawn());
        Assert.True(a.IsVisible);
    }

    [Fact]
    public void Skips_what_the_camera_cannot_see_and_what_has_nothing_to_draw()
    {
        Make("here", x: 0f);
        // Its left edge is at 19.5, far outside the view, while that of the next one is at 9.3 -
        // 0.5 = 8.8, just short of 8.89.
        Make("far right", x: 20f);
        Make("just inside", x: 9.3f); // half view width is 5 × 16/9 ≈ 8.89; the square reaches 0.5 further
        Make("empty").sprite = null;
        Make("invisible").color = Color.Clear;

        Assert.Equal(["here", "just inside"], Drawn());
    }

    [Fact]
    public void Unknown_layer_draws_on_default_and_warns_once()
    {
        Make("back", "Background");
        // The orders 9 and -9 still count within the default layer, so the later "odd too" is
        // drawn first.
        Make("odd", "Nowhere", 9);
        Make("odd too", "Nowhere", -9);
        Make("front", "Characters");

        Assert.Equal(["back", "odd too", "odd", "front"], Drawn());
        // A second frame with two renderers on the same unknown layer: the warning must come once
        // per name, not per renderer or per frame.
        Drawn();
        Assert.Single(_capture.Warnings, w => w.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void Order_beyond_sixteen_bits_is_clamped_not_wrapped()
    {
        // Cut to sixteen signed bits, int.MaxValue would become -1 and int.MinValue 0, which would
        // put "very high" first.
        Make("very high", order: int.MaxValue);
        Make("very low", order: int.MinValue);
        Make("zero", order: 0);

        Assert.Equal(["very low", "zero", "very high"], Drawn());
    }

    [Fact]
    public void Without_a_camera_nothing_is_collected()
    {
        Make("a");
        // Fetched while the camera is still enabled, because a disabled one is passed over in the
        // search.
        var camera = _runtime.MainCamera()!;
        camera.Enabled = false;

        Assert.Empty(Drawn());
        Assert.Null(_runtime.Rendering().Camera);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one()
    {
        // Made after the constructor's untagged camera, so the tag and not the age must win; once
        // it is disabled, the search falls back to the untagged one.
        var other = _runtime.CreateObject("main");
        other.Tag = Camera.MainTag;
        var tagged = other.AddComponent<Camera>();

        Assert.Same(tagged, Camera.Main(_runtime));
        tagged.Enabled = false;
        Assert.Equal("camera", Camera.Main(_runtime)!.Name);
    }

    [Fact]
    public void Collecting_a_steady_scene_allocates_nothing()
    {
        // The mix spans two layers, seven orders and positions from -15 to 14, so sorting has work
        // to do and some sprites fall outside the view.
        for (var i = 0; i < 500; i++)
        {
            Make("r" + i, i % 2 == 0 ? "Characters" : "Background", i % 7, x: (i % 30) - 15);
        }

        var queue = _runtime.Rendering();
        var sink = new CountingRenderer();
        // The least of five windows is taken, so buffers that grow in an early window do not fail
        // the test, but an allocation repeated in each pass does.
        var fewest = AllocationMeter.LeastBytesPerWindow(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                queue.Collect();
                queue.Submit(sink);
                queue.SubmitGroupedByPage(sink);
            }
        }, windows: 5);

        Assert.Equal(0, fewest);
        // Guards against a zero that comes only from an empty queue.
        Assert.True(sink.Quads > 0);
    }

    [Fact]
    public void Grouped_submission_sends_the_same_quads_with_one_switch_per_page_when_nothing_overlaps()
    {
        var other = new Sprite("other", 1, new PixelRect(0, 0, 10, 10), 256, 256, new Vector2(0.5f, 0.5f));
        // The sprites stand 1.2 units apart and are shrunk to a hundredth, so none overlap and the
        // queue is free to reorder them. Positions from -4 to 4.4 keep all eight in view.
        for (var i = 0; i < 8; i++)
        {
            var renderer = Make("r" + i, order: i, x: (i * 1.2f) - 4f);
            renderer.sprite = i % 2 == 0 ? s_square : other;
            renderer.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        }

        _runtime.Frame(1f / 60f);
        var queue = _runtime.Rendering();
        var inOrder = new RecordingRenderer();
        var grouped = new RecordingRenderer();
        queue.Submit(inOrder);
        queue.SubmitGroupedByPage(grouped);

        Assert.Equal(8, inOrder.Pages.Count);
        // Sorted before comparing, since grouping changes the sequence but must neither lose nor
        // repeat a quad.
        Assert.Equal(inOrder.Corners.Order(), grouped.Corners.Order());
        // In plain order the pages alternate and would need a switch at each quad; grouped, they
        // form two runs of four.
        Assert.Equal([0, 0, 0, 0, 1, 1, 1, 1], grouped.Pages);
        Assert.Equal(2, queue.PageGroups);
    }

    private sealed class RecordingRenderer : IRenderer
    {
        public List<int> Pages { get; } = [];

        public List<float> Corners { get; } = [];

        public void DrawQuad(in SpriteQuad quad)
        {
            Pages.Add(quad.page);
            // Each sprite has its own x position, so the left edge is enough to tell the quads
            // apart.
            Corners.Add(quad.bottomLeft.X);
        }
    }

    private sealed class CountingRenderer : IRenderer
    {
        public int Quads { get; private set; }

        public void DrawQuad(in SpriteQuad quad) => Quads++;
    }
}
