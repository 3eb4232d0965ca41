using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Menus;

/// <summary>
/// One floating text: a label that stays over its point in the world while the camera moves. Its template
/// sits on the in-level canvas and is handed out by the pool; <see cref="RiseAndFade"/> beside it lifts,
/// fades and returns it.
/// </summary>
public sealed class FloatingText : Behaviour
{
    /// <summary>The text widget.</summary>
    public Label? floatingText;

    /// <summary>A dark copy drawn behind the text so it reads on any background; optional.</summary>
    public Label? shadowText;

    /// <summary>The world point the text follows.</summary>
    [RuntimeState]
    public Vector2 currentPos;

    private RectWidget? _rect;

    /// <summary>How many times the text was handed out with a new point: tells a holder whether the copy is still its own.</summary>
    public int Handouts { get; private set; }

    public void SetText(string text, Color color)
    {
        if (floatingText is not null)
        {
            floatingText.color = color;
            floatingText.text = text;
        }

        if (shadowText is not null)
        {
            shadowText.text = text;
        }
    }

    public void SetText(string text, Color color, Vector2 worldPos)
    {
        SetText(text, color);
        currentPos = worldPos;
        Handouts++;
    }

    /// <summary>Puts the text over <see cref="currentPos"/> now.</summary>
    public void Follow()
    {
        _rect ??= GetComponent<RectWidget>();
        _rect?.SetScreenPosition(WorldView.ToWidgetScreen(Runtime, currentPos));
    }

    // After the updates, so a camera moved in its own update is already where it will be drawn from.
    protected override void LateUpdate() => Follow();
}
