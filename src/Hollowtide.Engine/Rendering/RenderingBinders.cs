/*
 * Registers one function that turns a JSON node into a colour, choosing the text or the array form
 * by the node's kind. Input that fits neither is reported against the offending node, with white
 * as the result.
 */
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Rendering;

/// <summary>Lets content write colours as "#rrggbb", "#rrggbbaa" (or the short forms) or as [r, g, b] / [r, g, b, a] from 0 to 1.</summary>
public sealed class RenderingBinders : IValueBinderModule
{
    private const string Expected = "expected a colour: \"#rrggbb\", \"#rrggbbaa\", \"#rgb\" or [r, g, b, a] with each from 0 to 1";

    public void Register(ValueBinders binders) => binders.Register(BindColor);

    private static Color BindColor(JsonNode node, BindContext context)
    {
        if (node.Kind == JsonKind.String)
        {
            if (ColorText.TryParse(node.StringValue, out var parsed))
            {
                return parsed;
            }

            context.Error(node, $"{Expected}, got \"{node.StringValue}\"");
            return Color.White;
        }

        if (node.Kind == JsonKind.Array && node.Items.Count is 3 or 4)
        {
            // Alpha starts at 1, so a three-item array comes out opaque: [0.5, 0, 0] gives (0.5,
            // 0, 0, 1).
            Span<float> channels = [1f, 1f, 1f, 1f];
            for (var i = 0; i < node.Items.Count; i++)
            {
                var item = node.Items[i];
                // Both 0 and 1 are accepted; one bad channel discards the whole colour, including
                // channels already read.
                if (item.Kind != JsonKind.Number || item.NumberValue is < 0 or > 1)
                {
                    context.Error(item, $"{Expected}; channel {i + 1} is not a number from 0 to 1");
                    return Color.White;
                }

                channels[i] = (float)item.NumberValue;
            }

            return new Color(channels[0], channels[1], channels[2], channels[3]);
        }

        // Arrays with fewer than three or more than four items also end here.
        context.Error(node, $"{Expected}, got {JsonNode.KindName(node.Kind)}");
        return Color.White;
    }
}
