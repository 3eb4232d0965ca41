using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The floating text's own animation: each time its object is switched on, <see cref="target"/> rises
/// <see cref="riseDistance"/> canvas units with an easing-out, drifting sideways by a random part of
/// <see cref="driftX"/> so that quick hits on one spot fan out instead of piling up; the group fades over
/// the last part of <see cref="duration"/>, and then the object switches itself off, back to the pool.
/// Runs in game time.
/// </summary>
public sealed class RiseAndFade : Behaviour
{
    /// <summary>The widget that rises (a child, so the parent can keep following its world point).</summary>
    public RectWidget? target;

    /// <summary>The group whose alpha fades.</summary>
    public CanvasGroup? group;

    /// <summary>Canvas units risen over the whole life.</summary>
    public float riseDistance = 70f;

    /// <summary>Most canvas units the text drifts to either side over its life; 0 rises straight up.</summary>
    public float driftX;

    /// <summary>Seconds from showing to returning to the pool.</summary>
    public float duration = 1f;

    /// <summary>Fraction of <see cref="duration"/> after which the fade begins.</summary>
    public float fadeFrom = 0.5f;

    private Vector2 _rest;
    private bool _restKnown;
    private float _age;
    private float _drift;

    /// <summary>Seconds since the object was last switched on.</summary>
    public float Age => _age;

    protected override void OnEnable()
    {
        if (target is not null && !_restKnown)
        {
            _rest = target.anchoredPosition;
            _restKnown = true;
        }

        _age = 0f;
        _drift = driftX > 0f ? Random.Range(-driftX, driftX) : 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        var life = duration > 0f ? duration : 0f;
        // Frame times summed in floats fall a hair short of a whole second; that hair is not a frame.
        if (_age >= life - 1e-4f)
        {
            Apply(1f);
            GameObject.SetActive(false);
            return;
        }

        Apply(_age / life);
    }

    private void Apply(float t)
    {
        if (target is not null)
        {
            // Widget y runs down the screen: rising is a smaller y.
            var eased = 1f - (1f - t) * (1f - t);
            target.anchoredPosition = _rest + new Vector2(_drift * eased, -riseDistance * eased);
        }

        if (group is not null)
        {
            var start = Math.Clamp(fadeFrom, 0f, 1f);
            group.Alpha = t <= start || start >= 1f ? 1f : 1f - (t - start) / (1f - start);
        }
    }
}
