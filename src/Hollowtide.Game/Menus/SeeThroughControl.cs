using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Menus;

/// <summary>
/// An on-screen control the fight shows through: while something on <see cref="behind"/> stands under it in
/// the level camera's view, it fades to <see cref="seeThroughAlpha"/> so the player still sees what he shoots;
/// pressed, hovered, or with nothing under it, it is drawn fully opaque so it stays easy to find.
/// </summary>
public sealed class SeeThroughControl : Behaviour
{
    /// <summary>The layers whose colliders count as the fight behind the control.</summary>
    public LayerMask behind;

    /// <summary>The control's alpha while the fight shows through it.</summary>
    public float seeThroughAlpha = 0.4f;

    /// <summary>Real seconds a fade between opaque and see-through takes.</summary>
    public float fadeSeconds = 0.2f;

    /// <summary>Share of the control's rectangle, about its centre, that counts: round buttons leave the corners clear.</summary>
    public float cover = 0.8f;

    private CanvasGroup? _group;
    private Selectable? _control;
    private RectWidget? _rect;

    /// <summary>The alpha a control heads for: opaque while in use or with nothing under it, else see-through.</summary>
    public static float TargetAlpha(bool inUse, bool fightBehind, float seeThrough) =>
        inUse || !fightBehind ? 1f : Math.Clamp(seeThrough, 0f, 1f);

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _control = GetComponent<Selectable>();
        _rect = GetComponent<RectWidget>();
    }

    protected override void LateUpdate()
    {
        if (_group is null)
        {
            return;
        }

        var inUse = _control is { IsPressed: true } or { IsHovered: true };
        var target = TargetAlpha(inUse, !inUse && FightBehind(), seeThroughAlpha);

        // Coming into use shows at once; fading out is gentle so a walker passing by does not flicker it.
        if (inUse || fadeSeconds <= 0f)
        {
            _group.Alpha = target;
            return;
        }

        var step = Time.UnscaledDeltaTime / fadeSeconds;
        var alpha = _group.Alpha;
        _group.Alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
    }

    private bool FightBehind()
    {
        if (_rect is null || Camera.Main(Runtime) is not { } camera)
        {
            return false;
        }

        var rect = _rect.ScreenRect;
        var shrink = (1f - Math.Clamp(cover, 0f, 1f)) * 0.5f;
        var a = camera.ScreenToWorldPoint(new Vector3(rect.X + (rect.Width * shrink), rect.Y + (rect.Height * shrink), 0f));
        var b = camera.ScreenToWorldPoint(new Vector3(rect.XMax - (rect.Width * shrink), rect.YMax - (rect.Height * shrink), 0f));
        var centre = new Vector2((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);
        var size = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        return this.Physics().OverlapBox(centre, size, 0f, behind) is not null;
    }
}
