using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Menus;

/// <summary>Rocks a widget back and forth about where it was authored: a pointing hand that beckons.</summary>
public sealed class WidgetNudge : Behaviour
{
    /// <summary>Canvas units of the swing each way, along x and y.</summary>
    public Vector2 amount = new(18f, 0f);

    /// <summary>Swings per second.</summary>
    public float frequency = 1.6f;

    private RectWidget? _rect;
    private Vector2 _rest;
    private float _age;

    protected override void Awake()
    {
        _rect = GetComponent<RectWidget>();
        _rest = _rect?.anchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        if (_rect is null)
        {
            return;
        }

        // Real time: the hand keeps beckoning while the game runs slow or fast.
        _age += Time.UnscaledDeltaTime;
        _rect.anchoredPosition = _rest + (amount * MathF.Sin(_age * frequency * MathF.Tau));
    }
}
