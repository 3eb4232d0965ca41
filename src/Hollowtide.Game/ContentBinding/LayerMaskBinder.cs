using Hollowtide.Engine.Content;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Game.ContentBinding;

/// <summary>
/// Layer masks in content: a list of layer names of the project (<c>["Enemy", "Ground"]</c>), or a
/// whole number for the raw bits. An unknown name is an error naming the closest known layers.
/// </summary>
public sealed class LayerMaskBinder : IValueBinderModule
{
    public void Register(ValueBinders binders) => binders.Register<LayerMask>(static (node, context) =>
    {
        switch (node.Kind)
        {
            case JsonKind.Number when node.NumberValue == Math.Floor(node.NumberValue) && node.NumberValue is >= int.MinValue and <= uint.MaxValue:
                return new LayerMask(unchecked((int)(long)node.NumberValue));
            case JsonKind.Array:
                var mask = 0;
                foreach (var item in node.Items)
                {
                    if (item.Kind != JsonKind.String)
                    {
                        context.Error(item, "expected a layer name");
                        continue;
                    }

                    if (!context.Project.TryGetLayer(item.StringValue, out var layer))
                    {
                        context.Error(item, $"unknown layer '{item.StringValue}'; expected one of: {string.Join(", ", context.Project.Layers.Where(l => l.Length > 0))}");
                        continue;
                    }

                    mask |= 1 << layer;
                }

                return new LayerMask(mask);
            default:
                context.Error(node, "expected a list of layer names, such as [\"Enemy\"], or a whole number");
                return LayerMask.Nothing;
        }
    });
}
