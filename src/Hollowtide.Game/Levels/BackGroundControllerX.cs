using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;

namespace Hollowtide.Game.Levels;

/// <summary>When a background's scroll advances.</summary>
public enum Follow
{
    /// <summary>Every physics step.</summary>
    FixedUpdate = 0,

    /// <summary>Every frame, once the camera has moved.</summary>
    Update = 1,
}

/// <summary>
/// Scrolls the repeating textures of up to three background layers at their own rates, either on its own
/// or with the camera's travel, so nearer layers move faster and the street has depth.
/// </summary>
public sealed class BackGroundControllerX : Behaviour, ICameraFollower
{
    public bool autoScrolling = true;

    /// <summary>Scroll units per second when scrolling on its own.</summary>
    public float autoScrollingSpeed = 1f;

    public Follow timeBase = Follow.FixedUpdate;

    public SpriteRenderer? Background;
    public SpriteRenderer? Midground;
    public SpriteRenderer? Forceground;

    public float speedBG = 0.1f;
    public float speedMG = 0.2f;
    public float speedFG = 0.3f;

    /// <summary>The camera followed; the main camera when none is set.</summary>
    public Camera? target;

    /// <summary>The camera's x when the scroll began.</summary>
    [RuntimeState]
    public float startPosX;

    /// <summary>The scroll position.</summary>
    [RuntimeState]
    public float x;

    /// <summary>A layer's texture offset for scroll position <paramref name="x"/>: the remainder of x × rate by 1, keeping x's sign.</summary>
    public static float LayerOffset(float x, float rate) => x * rate % 1f;

    /// <summary>Advances the scroll by <paramref name="duration"/> seconds and moves every layer's texture.</summary>
    public void Scroll(float duration)
    {
        if (autoScrolling)
        {
            x += duration * autoScrollingSpeed;
        }
        else if (target is not null)
        {
            x = target.Transform.Position.X - startPosX;
        }

        Offset(Background, speedBG);
        Offset(Midground, speedMG);
        Offset(Forceground, speedFG);
    }

    void ICameraFollower.AfterCameraMoved()
    {
        if (timeBase == Follow.Update)
        {
            Scroll(Time.DeltaTime);
        }
    }

    protected override void Start()
    {
        target ??= Camera.Main(Runtime);
        startPosX = target?.Transform.Position.X ?? 0f;
    }

    protected override void OnEnable() => CameraFollowers.Of(Runtime).Add(this);

    protected override void OnDisable() => Runtime.GetSystem<CameraFollowers>()?.Remove(this);

    protected override void FixedUpdate()
    {
        if (timeBase == Follow.FixedUpdate)
        {
            Scroll(Time.DeltaTime);
        }
    }

    private void Offset(SpriteRenderer? layer, float rate)
    {
        if (layer is not null)
        {
            layer.textureOffset = layer.textureOffset with { X = LayerOffset(x, rate) };
        }
    }
}
