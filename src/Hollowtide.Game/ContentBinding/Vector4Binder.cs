using System.Numerics;
using Hollowtide.Engine.Content;

namespace Hollowtide.Game.ContentBinding;

/// <summary>
/// Four numbers in content, as the particle emitters' colours are written: <c>[r, g, b]</c> or
/// <c>[r, g, b, a]</c>, each 0 to 1; a missing alpha is 1.
/// </summary>
public sealed class Vector4Binder : IValueBinderModule
{
    public void Register(ValueBinders binders) => binders.Register<Vector4>(static (node, context) =>
    {
        var items = node.Items;
        if (node.Kind != JsonKind.Array || items.Count is < 3 or > 4 || items.Any(i => i.Kind != JsonKind.Number))
        {
            context.Error(node, "expected a colour as [red, green, blue] or [red, green, blue, alpha], each 0 to 1");
            return Vector4.One;
        }

        return new Vector4((float)items[0].NumberValue, (float)items[1].NumberValue, (float)items[2].NumberValue, items.Count == 4 ? (float)items[3].NumberValue : 1f);
    });
}
