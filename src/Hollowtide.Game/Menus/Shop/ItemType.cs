namespace Hollowtide.Game.Menus;

/// <summary>The boost stock a shop item adds to: double arrow, poison (spelled so) or freeze.</summary>
public enum ItemType
{
    DoubleArrow = 0,
    Posion = 1,
    Freeze = 2,
}
