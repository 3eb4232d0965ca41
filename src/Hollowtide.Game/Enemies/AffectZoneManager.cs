using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Enemies;

/// <summary>
/// The level's area effects: a button arms an effect and every zone shows; the player's next tap on a
/// zone sends the effect there, hides the others and starts the button's cool-down.
/// </summary>
public sealed class AffectZoneManager : Behaviour
{
    /// <summary>Radius of the tap's touch on the world.</summary>
    public const float TapRadius = 0.01f;

    /// <summary>Every zone of the level.</summary>
    public AffectZone[] affectZoneList = [];

    /// <summary>The zone tapped last.</summary>
    [RuntimeState]
    public AffectZone? pickedZone;

    /// <summary>The armed effect.</summary>
    [RuntimeState]
    public AffectZoneType affectType;

    /// <summary>An effect is armed: the next tap on a zone places it.</summary>
    [RuntimeState]
    public bool isChecking;

    /// <summary>A zone is striking.</summary>
    [RuntimeState]
    public bool isAffectZoneWorking;

    /// <summary>The button that armed the effect.</summary>
    [RuntimeState]
    public AffectZoneButton? pickedBtn;

    private readonly List<Collider2D> _touched = [];
    private InputState? _input;

    /// <summary>The level's zone manager, or none.</summary>
    public static AffectZoneManager? Instance => RunSingleton<AffectZoneManager>.Get();

    /// <summary>Arms <paramref name="type"/> and shows every zone; ignored while an effect is already armed.</summary>
    public void ActiveZone(AffectZoneType type, AffectZoneButton? pickedBtn)
    {
        if (isChecking)
        {
            return;
        }

        this.pickedBtn = pickedBtn;
        affectType = type;
        isChecking = true;
        SetZonesActive(true);
    }

    /// <summary>The striking zone is done.</summary>
    public void FinishAffect() => isAffectZoneWorking = false;

    protected override void Awake()
    {
        RunSingleton<AffectZoneManager>.Set(this);
        _input = Runtime.Input();
    }

    protected override void Start() => SetZonesActive(false);

    protected override void OnDestroy() => RunSingleton<AffectZoneManager>.Clear(this);

    protected override void Update()
    {
        // A press that lands on a widget (a button over a zone) is the widget's, not a tap on the field.
        if (!isChecking || _input is not { WorldPressDown: true } input)
        {
            return;
        }

        var at = LevelView.ScreenToWorld(Runtime, input.WorldPressDownPosition);
        var count = this.Physics().OverlapCircleAll(at, TapRadius, LayerMask.Everything, _touched);
        AffectZone? tapped = null;
        for (var i = 0; i < count && tapped is null; i++)
        {
            tapped = _touched[i].GameObject.GetComponent<AffectZone>();
        }

        _touched.Clear();
        if (tapped is not null)
        {
            Strike(tapped);
        }
    }

    /// <summary>
    /// Places the armed effect without a pointer: on the zone ahead of <paramref name="fromX"/> (the nearest one
    /// the way the soldier faces), or the nearest zone when none lies ahead. False when nothing is armed or no zone exists.
    /// </summary>
    public bool PlaceAhead(float fromX, bool facingRight)
    {
        if (!isChecking)
        {
            return false;
        }

        AffectZone? ahead = null;
        AffectZone? nearest = null;
        var aheadDistance = float.MaxValue;
        var nearestDistance = float.MaxValue;
        foreach (var zone in affectZoneList)
        {
            if (zone is null || zone.IsDestroyed)
            {
                continue;
            }

            var offset = zone.Transform.Position.X - fromX;
            var distance = MathF.Abs(offset);
            if (distance < nearestDistance)
            {
                (nearest, nearestDistance) = (zone, distance);
            }

            if ((facingRight ? offset >= 0f : offset <= 0f) && distance < aheadDistance)
            {
                (ahead, aheadDistance) = (zone, distance);
            }
        }

        if ((ahead ?? nearest) is not { } picked)
        {
            return false;
        }

        Strike(picked);
        return true;
    }

    private void Strike(AffectZone tapped)
    {
        // The tapped zone stays shown, so what its trigger area has seen since it was shown still counts.
        foreach (var zone in affectZoneList)
        {
            if (zone is not null && zone != tapped)
            {
                zone.GameObject.SetActive(false);
            }
        }

        tapped.GameObject.SetActive(true);
        pickedZone = tapped;
        tapped.Active(affectType);
        pickedBtn?.StartCountingDown();
        isChecking = false;
        isAffectZoneWorking = true;
    }

    private void SetZonesActive(bool active)
    {
        foreach (var zone in affectZoneList)
        {
            zone?.GameObject.SetActive(active);
        }
    }
}
