using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;

namespace Hollowtide.Game.Helpers;

/// <summary>
/// An animated effect that switches itself off once its clip has played, each time at a random size
/// and, when given pictures, with a random one of them.
/// </summary>
public sealed class AnimDisableAuto : Behaviour
{
    /// <summary>The effect's animation; the one on the same object when empty.</summary>
    public Animator? anim;

    /// <summary>The clip whose length is the effect's lifetime.</summary>
    public string clipName = "clipTrigger";

    public Vector2 minScale = new(0.5f, 0.5f);

    public Vector2 maxScale = new(1f, 1f);

    /// <summary>Pictures to choose from.</summary>
    public Sprite[] RandomSprite = [];

    /// <summary>The drawer that gets the random picture.</summary>
    public SpriteRenderer? SpriteRandom;

    /// <summary>The object's scale when it woke; its depth is kept.</summary>
    [RuntimeState]
    public Vector3 oriSize;

    /// <summary>Switches the effect off; due when its clip has played.</summary>
    public void Disable() => GameObject.SetActive(false);

    protected override void Awake() => oriSize = Transform.LocalScale;

    protected override void OnEnable()
    {
        anim ??= GetComponent<Animator>();
        CancelInvoke();
        Invoke(nameof(Disable), AnimationHelper.getAnimationLength(anim, clipName));
        Transform.LocalScale = new Vector3(Random.Range(minScale.X, maxScale.X), Random.Range(minScale.Y, maxScale.Y), oriSize.Z);
        if (SpriteRandom is not null && RandomSprite.Length > 0)
        {
            SpriteRandom.sprite = RandomSprite[Random.Range(0, RandomSprite.Length)];
        }
    }
}
