using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;

namespace Hollowtide.Game.Helpers;

/// <summary>Whether a drawing order is set once or kept up to date.</summary>
public enum UPDATE_TYPE
{
    /// <summary>Set the order on each activation only (static props).</summary>
    None = 0,

    /// <summary>Keep setting it every 0.2 s (anything that walks).</summary>
    Update = 1,
}

/// <summary>
/// Draws whatever stands lower on the screen in front: the drawing order follows the object's height,
/// one step of order per <see cref="step"/> world units, lower objects higher.
/// </summary>
public sealed class SortingOrderLayer : Behaviour
{
    /// <summary>Seconds between two updates of a moving object's order.</summary>
    public const float UpdateInterval = 0.2f;

    public UPDATE_TYPE updateType = UPDATE_TYPE.None;

    /// <summary>Added to the order: keeps a shadow behind its body, a weapon in front of it.</summary>
    public int offsetOrder;

    /// <summary>Height difference, in world units, that changes the order by one.</summary>
    public float step = 0.05f;

    /// <summary>The sprite whose order is set; the one on the same object when empty.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>A second drawer (a character's body) whose order is set the same way.</summary>
    public Renderer? skeleton;

    /// <summary>
    /// The order for a height: <paramref name="offset"/> + round(−height / step), halves to the even
    /// neighbour (2.5 gives 2, 3.5 gives 4).
    /// </summary>
    public static int OrderFor(float height, float step, int offset) =>
        offset + (int)MathF.Round(-height / step, MidpointRounding.ToEven);

    /// <summary>Sets the order again; called every <see cref="UpdateInterval"/> seconds for moving objects.</summary>
    public void UpdateCo() => SetOrder();

    protected override void OnEnable()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        SetOrder();

        // A static prop keeps this order until its next activation. The component stays: a pooled copy
        // is activated at its first place in the pool and must be sorted again where it is handed out.
        if (updateType == UPDATE_TYPE.Update)
        {
            InvokeRepeating(nameof(UpdateCo), UpdateInterval, UpdateInterval);
        }
    }

    protected override void OnDisable() => CancelInvoke(nameof(UpdateCo));

    private void SetOrder()
    {
        var order = OrderFor(Transform.Position.Y, step, offsetOrder);
        if (spriteRenderer is { IsDestroyed: false } sprite)
        {
            sprite.sortingOrder = order;
        }

        if (skeleton is { IsDestroyed: false } body)
        {
            body.sortingOrder = order;
        }
    }
}
