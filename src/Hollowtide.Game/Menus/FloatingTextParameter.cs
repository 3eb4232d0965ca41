using System.Numerics;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Menus;

/// <summary>What one floating text says, where it sits relative to its owner, and its colour.</summary>
public sealed class FloatingTextParameter
{
    /// <summary>The yellow of coin gains and of every text that names no colour.</summary>
    public static readonly Color DefaultColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    public string message = "MESSAGE";

    /// <summary>World units from the owner's position to the text.</summary>
    public Vector2 localTextOffset = new(0f, 1f);

    public Color textColor = DefaultColor;
}
