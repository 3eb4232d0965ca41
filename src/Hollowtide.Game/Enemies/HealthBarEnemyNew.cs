using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Enemies;

/// <summary>
/// The floating health bar of a character (the "HealthBar" template): a scene object of its own that
/// follows its target, shows the health fraction by the horizontal scale of its fill, stays fully visible
/// for <see cref="showTime"/> seconds after each change and then fades out over <see cref="hideSpeed"/>
/// seconds. A fraction of 0 switches it off for good.
/// </summary>
public sealed class HealthBarEnemyNew : Behaviour, IHealthBar
{
    /// <summary>The filled part; its horizontal scale is the health fraction (its pivot sits at the bar's left end).</summary>
    public Transform? healthBar;

    /// <summary>Seconds the bar stays fully visible after a change.</summary>
    public float showTime = 1f;

    /// <summary>Seconds of the fade-out.</summary>
    public float hideSpeed = 0.5f;

    public SpriteRenderer? backgroundImage;
    public SpriteRenderer? barImage;

    /// <summary>What the bar follows.</summary>
    public Transform? target;

    /// <summary>The bar's position relative to the target.</summary>
    public Vector3 offset;

    [RuntimeState]
    public Color oriBGImage;

    [RuntimeState]
    public Color oriBarImage;

    // The fade runs in the late update rather than as a routine: every hit hides the bar again, and a routine
    // per hide would allocate in the middle of a fight.
    private bool _fading;
    private long _fadeFrame;
    private float _fadeT;
    private float _fadeFromBg;
    private float _fadeFromBar;

    /// <summary>True from a change until the fade-out has finished.</summary>
    public bool IsShowing => (backgroundImage?.color.A ?? 0f) > 0f || (barImage?.color.A ?? 0f) > 0f;

    /// <summary>The fraction shown, as the fill's horizontal scale.</summary>
    public float Fraction => healthBar?.LocalScale.X ?? 0f;

    public void Init(Transform target, Vector3 offset)
    {
        this.target = target;
        this.offset = offset;
        Follow();
    }

    public void UpdateValue(float fraction)
    {
        StopFade();
        CancelInvoke(nameof(HideBar));
        SetColors(oriBGImage, oriBarImage);
        var f = float.IsNaN(fraction) ? 0f : Math.Max(fraction, 0f);
        SetFill(f);
        if (f > 0f)
        {
            Invoke(nameof(HideBar), showTime);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Fades both pictures to their authored colour with alpha 0 over <see cref="hideSpeed"/> seconds.</summary>
    public void HideBar()
    {
        StopFade();
        if (GameObject.ActiveInHierarchy)
        {
            _fadeFromBg = backgroundImage?.color.A ?? 0f;
            _fadeFromBar = barImage?.color.A ?? 0f;
            (_fading, _fadeT, _fadeFrame) = (true, 0f, Time.FrameCount);
            StepFade();
        }
    }

    // The colours are taken when the bar is made, not at its first frame: an owner hit in the frame it
    // made the bar must not have that first change hidden again by the bar's own start.
    protected override void Awake()
    {
        SetFill(1f);
        oriBGImage = backgroundImage?.color ?? Color.White;
        oriBarImage = barImage?.color ?? Color.White;
        SetColors(oriBGImage.WithAlpha(0f), oriBarImage.WithAlpha(0f));
    }

    // After the owners' updates, so the bar is drawn where its target now stands.
    protected override void LateUpdate()
    {
        // The hide's first step was taken when it began.
        if (_fading && _fadeFrame != Time.FrameCount)
        {
            StepFade();
        }

        Follow();
    }

    protected override void OnDisable() => _fading = false;

    private void Follow()
    {
        if (target is { GameObject.IsDestroyed: false } t)
        {
            // Written only when it moved, so a bar over a standing owner leaves its transform alone.
            var wanted = t.Position + offset;
            if (Transform.Position != wanted)
            {
                Transform.Position = wanted;
            }
        }
    }

    private void StepFade()
    {
        _fadeT = hideSpeed > 0f ? Math.Min(1f, _fadeT + Time.DeltaTime / hideSpeed) : 1f;
        var s = _fadeT * _fadeT * (3f - 2f * _fadeT);
        SetColors(oriBGImage.WithAlpha(_fadeFromBg * (1f - s)), oriBarImage.WithAlpha(_fadeFromBar * (1f - s)));
        _fading = _fadeT < 1f;
    }

    private void StopFade() => _fading = false;

    private void SetFill(float f)
    {
        if (healthBar is not null)
        {
            var s = healthBar.LocalScale;
            healthBar.LocalScale = new Vector3(f, s.Y, s.Z);
        }
    }

    private void SetColors(Color background, Color bar)
    {
        if (backgroundImage is not null)
        {
            backgroundImage.color = background;
        }

        if (barImage is not null)
        {
            barImage.color = bar;
        }
    }
}
