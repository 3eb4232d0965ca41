/*
 * Sets up a playable stage for the area effects on top of a CombatLevel: three AffectZones, their
 * manager, and three buttons under a canvas. Tests tap a button to arm an effect and then tap a
 * zone, through simulated input and the view's world-to-screen conversion. Tap positions thus come
 * from the same geometry that the game tests them against. Level, View, Input and the manager
 * belong to one runtime, which Step and Seconds move forward.
 */
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Tests.Enemies;

/// <summary>
/// A level with three zones on the ground at x −5, 0 and 5 (3 by 1.5 each), the area-effect manager, and
/// the lightning, frost and poison buttons along the top of the screen under a canvas.
/// </summary>
internal sealed class ZoneLevel
{
    /// <summary>
    /// The order matters: Runtime is read through Level, so Level comes first, and the manager
    /// needs the finished zones. configureZones runs once for each of the three zones, while
    /// delayOnStart and coolDown go to all three buttons. The last step lets everything start, and
    /// the sounds of that frame are then dropped.
    /// </summary>
    public ZoneLevel(float delayOnStart = 0f, float coolDown = 3f, Action<AffectZone>? configureZones = null, params (GameObject Template, int Count)[] pooled)
    {
        Level = new CombatLevel(pooled);
        View = new TestView(Runtime);
        Input = Runtime.SimulatedInput();
        Zones = [Zone(-5f, configureZones), Zone(0f, configureZones), Zone(5f, configureZones)];
        Manager = Level.Game.Spawn<AffectZoneManager>("Zones", m => m.affectZoneList = Zones);

        var canvas = Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Lighting = Button(canvas, AffectZoneType.Lighting, 100f, delayOnStart, coolDown);
        Frozen = Button(canvas, AffectZoneType.Frozen, 250f, delayOnStart, coolDown);
        Poison = Button(canvas, AffectZoneType.Poison, 400f, delayOnStart, coolDown);
        Step();
        Level.Audio.ClearEvents();
    }

    public CombatLevel Level { get; }

    public Runtime Runtime => Level.Runtime;

    public TestView View { get; }

    public SimulatedInput Input { get; }

    public AffectZone[] Zones { get; }

    public AffectZoneManager Manager { get; }

    public AffectZoneButton Lighting { get; }

    public AffectZoneButton Frozen { get; }

    public AffectZoneButton Poison { get; }

    /// <summary>
    /// Evaluated anew at each enumeration, so a stored result follows later changes. Call ToArray
    /// to keep a moment.
    /// </summary>
    public IEnumerable<AffectZone> Shown => Zones.Where(z => z.GameObject.ActiveSelf);

    /// <summary>Arms <paramref name="button"/>'s effect and taps the middle zone; returns the game time of the tap.</summary>
    public double StrikeMiddle(AffectZoneButton button)
    {
        TapButton(button);
        Input.Tap(View.ToScreen(new Vector2(0f, -2f)));
        // Runs the same three frames as Tap, but split, so the time is read right after the first
        // frame and not two frames late.
        Step();
        var at = Runtime.Time.Time;
        Step(2);
        return at;
    }

    /// <summary>A tap on the screen over <paramref name="world"/>, down and up again.</summary>
    public void TapWorld(Vector2 world) => Tap(View.ToScreen(world));

    /// <summary>A tap on the middle of <paramref name="button"/>, as a finger would press it.</summary>
    public void TapButton(AffectZoneButton button) => Tap(button.GetComponent<RectWidget>()!.ScreenRect.Center);

    public void Step(int frames = 1) => Level.Step(frames);

    public void Seconds(double seconds) => Level.Seconds(seconds);

    /// <summary>
    /// Runs three frames after the tap, so press, release and the game's answer are over before the
    /// next tap.
    /// </summary>
    private void Tap(Vector2 screen)
    {
        Input.Tap(screen);
        Step(3);
    }

    /// <summary>
    /// Built switched off, so the zone wakes only with its collider, animator and settings in
    /// place. With the collider centred on its object, the middle zone covers x from -1.5 to 1.5
    /// and y from -2.75 to -1.25, and StrikeMiddle taps its centre.
    /// </summary>
    private AffectZone Zone(float x, Action<AffectZone>? configure)
    {
        var obj = Runtime.CreateObject("Zone" + x);
        obj.SetActive(false);
        obj.Layer = CombatLevel.GroundLayer;
        obj.Transform.Position = new Vector3(x, -2f, 0f);
        var area = obj.AddComponent<BoxCollider2D>();
        (area.Size, area.IsTrigger) = (new Vector2(3f, 1.5f), true);
        obj.AddComponent(new Animator { controller = PropControllers.Zone });
        var zone = new AffectZone();
        configure?.Invoke(zone);
        obj.AddComponent(zone);
        obj.SetActive(true);
        return zone;
    }

    /// <summary>
    /// The widgets, the timer label and the fields are set before the object is switched on, so the
    /// button finds them when it wakes.
    /// </summary>
    private AffectZoneButton Button(GameObject canvas, AffectZoneType type, float x, float delay, float coolDown)
    {
        var obj = Runtime.CreateObject(type + "Button", canvas.Transform);
        obj.SetActive(false);
        // With anchors and pivot at zero, anchoredPosition places the button's own corner. The
        // button at 100 spans x from 100 to 200 and the next starts at 250, so a tap on a centre
        // meets just one button.
        var rect = obj.AddComponent<RectWidget>();
        (rect.anchorMin, rect.anchorMax, rect.pivot) = (Vector2.Zero, Vector2.Zero, Vector2.Zero);
        (rect.anchoredPosition, rect.sizeDelta) = (new Vector2(x, 20f), new Vector2(100f, 100f));
        obj.AddComponent(new Image { type = ImageType.Filled, fillMethod = FillMethod.Radial360 });
        obj.AddComponent<Button>();
        obj.AddComponent<CanvasGroup>();
        var timer = Runtime.CreateObject("Timer", obj.Transform).AddComponent<Label>();
        var button = obj.AddComponent<AffectZoneButton>();
        (button.affectType, button.delayOnStart, button.coolDown, button.timerTxt) = (type, delay, coolDown, timer);
        obj.SetActive(true);
        return button;
    }
}
