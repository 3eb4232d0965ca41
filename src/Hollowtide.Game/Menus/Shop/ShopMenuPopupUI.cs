using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Menus;

/// <summary>Marks the shop's popup object; it has no behaviour of its own.</summary>
public sealed class ShopMenuPopupUI : Behaviour
{
}
