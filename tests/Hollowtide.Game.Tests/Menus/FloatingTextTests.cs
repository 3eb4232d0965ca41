/*
 * Checks floating texts from the moment they are shown until they are back in the pool, on a small
 * level built by FloatingTextFixture. The fixture sets up a camera, a pool and a canvas with the
 * service; a test then asks the manager for a text, steps frames of a sixtieth of a second and
 * reads the pooled copies through the static helpers. Screen positions are compared with
 * MovableView's own arithmetic, so an error in the engine's projection cannot hide itself. Because
 * a text lives one second, frame counts around 60 decide what a test sees.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Tests.Menus;

/// <summary>The level's main camera, 10 units tall over a 16:9 screen, moved by the test.</summary>
internal sealed class MovableView
{
    public MovableView(Runtime runtime)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = obj.AddComponent<Camera>();
        // Half the view's height: five units above and five below the centre, the 10 that Expected
        // divides by.
        Camera.orthographicSize = 5f;
    }

    public Camera Camera { get; }

    public Vector2 Centre
    {
        get => new(Camera.Transform.Position.X, Camera.Transform.Position.Y);
        // Depth stays at -10 whatever the centre, so scrolling changes only X and Y.
        set => Camera.Transform.Position = new Vector3(value, -10f);
    }

    /// <summary>The expected widget point (pixels of a 1280×720 screen, y down), worked out by hand.</summary>
    public Vector2 Expected(Vector2 world)
    {
        // Half the width is 5 * 16 / 9, about 8.89 units. With the centre at (0, 0), the world
        // point (2, 2.5) gives vx = 0.6125 and vy = 0.75, so the pixel is (784, 180); the 1 - vy
        // turns the upward world axis into the downward screen axis.
        var halfWidth = 5f * 16f / 9f;
        var vx = 0.5f + (world.X - Centre.X) / (2f * halfWidth);
        var vy = 0.5f + (world.Y - Centre.Y) / 10f;
        return new Vector2(vx * 1280f, (1f - vy) * 720f);
    }
}

/// <summary>A level with a canvas carrying the floating-text service, a pool holding its template, and a movable view.</summary>
internal sealed class FloatingTextFixture
{
    // alsoPooled: other templates the level's pool holds (coins, effects).
    public FloatingTextFixture(int poolSize = 3, bool withTemplate = true, bool pooled = true, params (GameObject Template, int Count)[] alsoPooled)
    {
        Game = new GameFixture();
        View = new MovableView(Game.Runtime);
        Template = BuildTemplate();
        // With pooled false the template is left out of the preload list but may still be given to
        // the manager, which is how a test gets a template the pool does not know.
        var preload = pooled ? alsoPooled.Prepend((Template: Template, Count: poolSize)).ToArray() : alsoPooled;
        // The two arrays are parallel: the count at an index belongs to the template at the same
        // index, so both must come from the one list.
        Game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([.. preload.Select(e => e.Template)], [.. preload.Select(e => e.Count)]));

        var menu = Game.Runtime.CreateObject("Menu");
        // The menu stays inactive until the manager has its template, so nothing in it wakes half
        // configured.
        menu.SetActive(false);
        menu.AddComponent<Canvas>();
        Manager = menu.AddComponent<FloatingTextManager>();
        Manager.FloatingText = withTemplate ? Template : null;
        menu.SetActive(true);
        Game.Step();
    }

    public GameFixture Game { get; }

    public MovableView View { get; }

    public GameObject Template { get; }

    public FloatingTextManager Manager { get; }

    /// <summary>The copies of the template the pool made, in the scene.</summary>
    public FloatingText[] Copies => Game.Runtime.FindObjectsOfType<FloatingText>(includeInactive: true);

    /// <summary>
    /// Builds the text as two layers. The root carries the position, the fade group and the
    /// behaviours; the label sits in a child stretched over the root, and only that child is the
    /// target of the rise. This lets the root stay on its world point while the words move.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var root = new GameObject("FloatingText");
        root.AddComponent(new RectWidget { sizeDelta = new Vector2(200f, 50f) });
        var group = new CanvasGroup { blocksRaycasts = false };
        root.AddComponent(group);
        var label = new Label { fontSize = 30, alignment = TextAlignment.MiddleCenter };
        var textRect = new RectWidget { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero };
        var child = new GameObject("Text");
        child.AddComponent(textRect);
        child.AddComponent(label);
        child.Transform.SetParent(root.Transform, false);
        root.AddComponent(new FloatingText { floatingText = label });
        // Rises 60 pixels in one second, or 60 frames, and stays opaque for the first half of that
        // time.
        root.AddComponent(new RiseAndFade { target = textRect, group = group, riseDistance = 60f, duration = 1f, fadeFrom = 0.5f });
        return root;
    }

    /// <summary>
    /// Measures the root's rectangle and not the label's, so the rise does not show up in this
    /// point.
    /// </summary>
    public static Vector2 ScreenPoint(FloatingText text) => text.GetComponent<RectWidget>()!.ScreenRect.Center;

    public static Label Label(FloatingText text) => text.floatingText!;

    /// <summary>
    /// Widget Y grows downwards, so a risen label has a negative Y; the sign is turned to make a
    /// rise positive.
    /// </summary>
    public static float Rise(FloatingText text) => -text.GetComponent<RiseAndFade>()!.target!.anchoredPosition.Y;

    public static float Alpha(FloatingText text) => text.GetComponent<CanvasGroup>()!.Alpha;
}

public sealed class FloatingTextTests
{
    private static readonly Color s_red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Allows a hundredth of a pixel, since the projection and the expected value round
    /// differently.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_text_appears_over_owner_plus_offset_under_the_menu_and_follows_the_point_while_the_camera_scrolls()
    {
        var level = new FloatingTextFixture();
        level.Manager.ShowText("25", new Vector2(2f, 1f), new Vector2(0f, 1.5f), s_red, -1);

        var text = Assert.Single(level.Copies, c => c.GameObject.ActiveSelf);
        Assert.Same(level.Manager.Transform, text.Transform.Parent);
        Assert.Equal("25", FloatingTextFixture.Label(text).text);
        Assert.Equal(s_red, FloatingTextFixture.Label(text).color);
        // Passing -1 as the last argument of ShowText leaves the label at the template's own size
        // of 30.
        Assert.Equal(30, FloatingTextFixture.Label(text).fontSize);
        // The world point is the owner's position plus the offset: (2, 1) + (0, 1.5).
        Assert.Equal(new Vector2(2f, 2.5f), text.currentPos);
        AssertNear(level.View.Expected(new Vector2(2f, 2.5f)), FloatingTextFixture.ScreenPoint(text));

        // The camera scrolls right and up: the text moves the other way on screen, staying over its spot.
        for (var i = 1; i <= 5; i++)
        {
            level.View.Centre = new Vector2(0.7f * i, 0.2f * i);
            level.Game.Step();
            AssertNear(level.View.Expected(new Vector2(2f, 2.5f)), FloatingTextFixture.ScreenPoint(text));
        }
    }

    [Fact]
    public void The_record_form_takes_message_offset_and_colour_and_defaults_to_one_unit_up_in_yellow()
    {
        var level = new FloatingTextFixture();
        // Only the message is given, so the colour and the offset checked below are the record's
        // defaults: (-3, 0) goes up one unit to (-3, 1).
        level.Manager.ShowText(new FloatingTextParameter { message = "+7" }, new Vector2(-3f, 0f));

        var text = Assert.Single(level.Copies, c => c.GameObject.ActiveSelf);
        Assert.Equal("+7", FloatingTextFixture.Label(text).text);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), FloatingTextFixture.Label(text).color);
        Assert.Equal(new Vector2(-3f, 1f), text.currentPos);
    }

    [Fact]
    public void The_text_rises_then_fades_and_returns_itself_to_the_pool_for_the_next_show()
    {
        var level = new FloatingTextFixture(poolSize: 1);
        level.Manager.ShowText("10", Vector2.Zero, Vector2.Zero, s_red, -1);
        var text = Assert.Single(level.Copies);
        var screenPoint = FloatingTextFixture.ScreenPoint(text);

        var rises = new List<float>();
        var alphas = new List<float>();
        // Stops one frame short of the full second, while the copy is still showing and its last
        // values can be read.
        for (var frame = 0; frame < 59; frame++)
        {
            level.Game.Step();
            rises.Add(FloatingTextFixture.Rise(text));
            alphas.Add(FloatingTextFixture.Alpha(text));
        }

        Assert.True(text.GameObject.ActiveSelf);
        // A list equal to its sorted self never goes back: the rise may pause but not drop, and
        // the alpha below may hold but not grow.
        Assert.Equal(rises.Order(), rises);
        Assert.InRange(rises[^1], 55f, 60f);
        // Frame 29 is at 0.483 seconds, still before the fade starts at half a second.
        Assert.All(alphas.Take(29), a => Assert.Equal(1f, a));
        Assert.Equal(alphas.OrderDescending(), alphas);
        Assert.InRange(alphas[^1], 0f, 0.05f);

        // The rise moves the label inside the text; the text itself stays on its world point.
        AssertNear(screenPoint, FloatingTextFixture.ScreenPoint(text));

        // The sixtieth frame completes the second. The copy must be switched off but not
        // destroyed, as the pool hands the same object out again.
        level.Game.Step();
        Assert.False(text.GameObject.ActiveSelf);
        Assert.False(text.GameObject.IsDestroyed);

        level.Manager.ShowText("11", Vector2.Zero, Vector2.Zero, s_red, -1);
        Assert.True(text.GameObject.ActiveSelf);
        Assert.Equal("11", FloatingTextFixture.Label(text).text);
        // The reused copy must not keep the end state of its last run, which was fully risen and
        // nearly transparent.
        Assert.Equal(0f, FloatingTextFixture.Rise(text));
        Assert.Equal(1f, FloatingTextFixture.Alpha(text));
    }

    [Fact]
    public void Texts_shown_on_one_spot_fan_out_sideways_within_the_drift_while_each_stays_on_its_point()
    {
        var level = new FloatingTextFixture(poolSize: 8);
        // The drift is set on the copies because the pool has already made them; changing the
        // template now would not reach them.
        foreach (var copy in level.Copies)
        {
            copy.GetComponent<RiseAndFade>()!.driftX = 80f;
        }

        for (var i = 0; i < 8; i++)
        {
            level.Manager.ShowText("7", new Vector2(1f, 1f), Vector2.Zero, s_red, -1);
        }

        // One frame before the end, so the eight copies are still out and have drifted almost
        // their full way.
        level.Game.Step(59);
        var sideways = level.Copies.Select(c => c.GetComponent<RiseAndFade>()!.target!.anchoredPosition.X).ToList();
        Assert.All(sideways, x => Assert.InRange(x, -80f, 80f));
        // The drift allows up to 160 pixels between the outermost texts; asking for 40 proves a
        // spread without fixing where each one lands.
        Assert.True(sideways.Max() - sideways.Min() > 40f, $"eight texts should spread out, got {string.Join(", ", sideways)}");
        Assert.All(level.Copies, c => AssertNear(level.View.Expected(new Vector2(1f, 1f)), FloatingTextFixture.ScreenPoint(c)));
    }

    [Fact]
    public void Quick_damage_to_one_enemy_adds_up_in_one_number_and_numbers_of_others_on_that_spot_stack_upwards()
    {
        var level = new FloatingTextFixture(poolSize: 8);
        // Plain objects serve as owners, since a number is matched to its enemy by the owner
        // passed in and not by position.
        var (first, second) = (new object(), new object());

        level.Manager.ShowDamage(first, 12, new Vector2(1f, 0f), new Vector2(0f, 2f), s_red);
        level.Game.Step(6);
        level.Manager.ShowDamage(first, 8, new Vector2(1.2f, 0f), new Vector2(0f, 2f), s_red);
        level.Manager.ShowDamage(second, 5, new Vector2(1.4f, 0f), new Vector2(0f, 2f), s_red);
        level.Manager.ShowDamage(new object(), 7, new Vector2(0.8f, 0f), new Vector2(0f, 2f), s_red);

        // The 8 joins the 12 as "20" and stays at the first hit's x of 1, not 1.2. The other two
        // owners land close to it at the same height, so the second goes up one step and the third
        // two.
        Assert.Equal(
            [("20", new Vector2(1f, 2f)), ("5", new Vector2(1.4f, 2f + FloatingTextManager.StackStep)), ("7", new Vector2(0.8f, 2f + (2 * FloatingTextManager.StackStep)))],
            ShowingTexts(level));

        // Once the first number is older than the merge time, the next hit gets a number of its own.
        level.Game.Step((int)(FloatingTextManager.DamageMergeSeconds * 60f));
        level.Manager.ShowDamage(first, 3, new Vector2(-3f, 0f), new Vector2(0f, 2f), s_red);
        Assert.Contains(("3", new Vector2(-3f, 2f)), ShowingTexts(level));
        Assert.Contains(("20", new Vector2(1f, 2f)), ShowingTexts(level));
    }

    /// <summary>
    /// Only x is moved; the height stays at the offset of 2. In the last case the camera is 10
    /// further on, which shifts the bounds -4.622 and 3.378 to 5.378 and 13.378, so an enemy at 12
    /// keeps its place.
    /// </summary>
    [Theory]
    [InlineData(0f, 9f, 3.378f - FloatingTextManager.EdgeRoom)] // Under the HUD's buttons on the right: moved left inside the safe part.
    [InlineData(0f, -8.5f, -4.622f + FloatingTextManager.EdgeRoom)] // Under the stick on the left.
    [InlineData(10f, 12f, 12f)] // The camera moved on: the same spot is in the safe part now.
    public void A_damage_number_starts_in_the_safe_part_of_the_view(float cameraX, float enemyX, float expectedX)
    {
        var level = new FloatingTextFixture();
        level.View.Centre = new Vector2(cameraX, 0f);
        level.Manager.ShowDamage(new object(), 9, new Vector2(enemyX, 0f), new Vector2(0f, 2f), s_red);

        var (_, at) = Assert.Single(ShowingTexts(level));
        Assert.Equal(expectedX, at.X, 0.01f);
        Assert.Equal(2f, at.Y);
    }

    /// <summary>
    /// Sorted from the lowest text to the highest, so a stack can be compared in order whichever
    /// copies the pool handed out.
    /// </summary>
    private static List<(string Text, Vector2 At)> ShowingTexts(FloatingTextFixture level) =>
        [.. level.Copies.Where(c => c.GameObject.ActiveSelf).OrderBy(c => c.currentPos.Y).Select(c => (FloatingTextFixture.Label(c).text, c.currentPos))];

    [Fact]
    public void A_copy_handed_out_again_while_still_showing_starts_its_rise_over()
    {
        // With one copy in the pool, the second text has to take the one that is still on screen.
        var level = new FloatingTextFixture(poolSize: 1);
        level.Manager.ShowText("1", Vector2.Zero, Vector2.Zero, s_red, -1);
        // Frame 45 is at 0.75 seconds, well into the fade, so a leftover alpha would be noticed.
        level.Game.Step(45);
        var text = Assert.Single(level.Copies);
        Assert.True(FloatingTextFixture.Alpha(text) < 1f);

        level.Manager.ShowText("2", new Vector2(1f, 0f), Vector2.Zero, s_red, -1);
        // Together 65 frames have passed, more than one life. The copy is only still active and
        // opaque if its clock restarted, as 20 frames are a third of a second.
        level.Game.Step(20);

        Assert.True(text.GameObject.ActiveSelf);
        Assert.Equal("2", FloatingTextFixture.Label(text).text);
        Assert.Equal(1f, FloatingTextFixture.Alpha(text));
    }

    [Fact]
    public void Time_scale_zero_holds_the_text_where_it_is()
    {
        var level = new FloatingTextFixture();
        level.Manager.ShowText("5", Vector2.Zero, Vector2.Zero, s_red, -1);
        level.Game.Step(10);
        var text = Assert.Single(level.Copies, c => c.GameObject.ActiveSelf);
        var rise = FloatingTextFixture.Rise(text);

        level.Game.Runtime.Time.TimeScale = 0f;
        // Twice a text's whole life in frames: if it ran on unscaled time, it would be gone by
        // now.
        level.Game.Step(120);

        Assert.True(text.GameObject.ActiveSelf);
        Assert.Equal(rise, FloatingTextFixture.Rise(text));
    }

    /// <summary>
    /// The first case has no template on the manager, the second has one the pool never preloaded.
    /// Each has its own log line, and ShowText must return without throwing.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Need place FloatingText to GameManage object")]
    [InlineData(true, false, "Object hasn't been preloaded: FloatingText")]
    public void A_missing_or_unpooled_template_logs_and_the_caller_goes_on(bool withTemplate, bool pooled, string logged)
    {
        var level = new FloatingTextFixture(withTemplate: withTemplate, pooled: pooled);
        level.Manager.ShowText("9", Vector2.Zero, Vector2.Zero, s_red, -1);
        level.Game.Step();

        Assert.Contains(level.Game.LogLines.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.DoesNotContain(level.Copies, c => c.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_service_is_found_through_its_instance_and_forgotten_with_its_scene_object()
    {
        var level = new FloatingTextFixture();
        Assert.Same(level.Manager, FloatingTextManager.Instance);

        // The instance is reached statically, so one left behind would hand a destroyed service to
        // later callers.
        level.Game.Runtime.Destroy(level.Manager.GameObject);
        level.Game.Step();

        Assert.Null(FloatingTextManager.Instance);
    }
}
