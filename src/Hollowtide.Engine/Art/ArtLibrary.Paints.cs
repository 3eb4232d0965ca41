/*
 * Turns the "fill", "tone" and "outline" fields of a JSON node into an ArtFill and an ArtOutline.
 * BuildPaint is the way in: it gets the fill from a tone or from BuildFill, which uses BuildStops
 * for gradients, and then settles the outline. Colour texts end up in Color, which tries the
 * palette and then the style, both handed down in a ColorContext. Bad input is reported through
 * the reader and replaced by a fallback, so the caller still gets a usable pair.
 */
using System.Numerics;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Art;

/// <summary>Building fills, outlines, gradients and colours.</summary>
public sealed partial class ArtLibrary
{
    private sealed partial class Builder
    {
        /// <summary>
        /// Palette is null when the picture names none; hex colours and the style's three tones
        /// still resolve then. PictureName serves only the error texts.
        /// </summary>
        private readonly record struct ColorContext(ArtPalette? Palette, ArtStyle Style, string PictureName);

        /// <summary>
        /// With none of the three fields the result is no fill and the style's outline. A tone
        /// changes that default to no outline, and an explicit "outline" overrides either default.
        /// </summary>
        private (ArtFill Fill, ArtOutline Outline) BuildPaint(JsonNode node, string path, ColorContext colors)
        {
            var style = colors.Style;
            var defaultOutline = new ArtOutline(style.OutlineColor, style.OutlineWidth);
            ArtFill fill = ArtFill.None;
            if (node["tone"] is { } toneNode)
            {
                var tone = reader.String(node, "tone", path);
                // Giving both is reported, but the tone still decides and the fill isn't built.
                if (node["fill"] is not null)
                {
                    reader.Error(toneNode.KeyLine, path, "tone", "give either 'tone' or 'fill', not both");
                }

                switch (tone)
                {
                    case "highlight":
                        fill = ArtFill.Solid(style.Highlight);
                        break;
                    case "shadow":
                        fill = ArtFill.Solid(style.Shadow);
                        break;
                    // The field is there but gave no text: the fill stays none, and the default
                    // outline is still dropped below.
                    case null:
                        break;
                    default:
                        reader.Error(toneNode.KeyLine, path, "tone", $"unknown tone \"{tone}\"; expected highlight or shadow");
                        break;
                }

                // A tone is a flat patch of light or shade laid over a shape: it has no outline of its own.
                defaultOutline = ArtOutline.None;
            }
            else if (node["fill"] is { } fillNode)
            {
                fill = BuildFill(fillNode, path, colors);
            }

            var outline = defaultOutline;
            if (node["outline"] is { } o)
            {
                // Short forms take the missing half from the style, on a toned shape too: with a
                // style width of 2, "#ff0000" is a red outline 2 wide, and the number 3 is one 3
                // wide in the style's colour. An unusable colour text or a wrong kind falls back
                // to the default worked out above.
                outline = o.Kind switch
                {
                    JsonKind.String when o.StringValue == "none" => ArtOutline.None,
                    JsonKind.String => Color(o, path, "outline", colors) is { } c ? new ArtOutline(c, style.OutlineWidth) : defaultOutline,
                    JsonKind.Number => new ArtOutline(style.OutlineColor, reader.NumberValue(o, path, "outline", style.OutlineWidth, 0, 64)),
                    JsonKind.Object => BuildOutline(o, path, colors),
                    _ => BadOutline(o, path, defaultOutline),
                };
            }

            return (fill, outline);
        }

        private ArtOutline BadOutline(JsonNode o, string path, ArtOutline fallback)
        {
            reader.Error(o.KeyLine, path, "outline", $"expected \"none\", a colour, a width or an object with color and width, found {JsonNode.KindName(o.Kind)}");
            return fallback;
        }

        private ArtOutline BuildOutline(JsonNode o, string path, ColorContext colors)
        {
            var oPath = path + " outline";
            reader.CheckFields(o, oPath, "color", "width");
            // A missing or bad colour becomes the style's, and a missing width the style's width.
            // An empty object therefore gives the style's outline, even on a toned shape whose
            // default is none.
            var color = o["color"] is { } c ? Color(c, oPath, "color", colors) ?? colors.Style.OutlineColor : colors.Style.OutlineColor;
            return new ArtOutline(color, reader.Number(o, "width", oPath, colors.Style.OutlineWidth, 0, 64));
        }

        private ArtFill BuildFill(JsonNode f, string path, ColorContext colors)
        {
            if (f.Kind == JsonKind.String)
            {
                return f.StringValue == "none" ? ArtFill.None : Color(f, path, "fill", colors) is { } c ? ArtFill.Solid(c) : ArtFill.None;
            }

            if (f.Kind != JsonKind.Object)
            {
                reader.Error(f.KeyLine, path, "fill", $"expected a colour, \"none\" or a gradient object, found {JsonNode.KindName(f.Kind)}");
                return ArtFill.None;
            }

            var fPath = path + " fill";
            reader.CheckFields(f, fPath, "linear", "radial", "stops");
            var linear = f["linear"];
            var radial = f["radial"];
            // True when both are missing or both are given, so the code below can count on exactly
            // one.
            if ((linear is null) == (radial is null))
            {
                reader.Error(f.KeyLine, path, "fill", "a gradient needs exactly one of 'linear': [x1, y1, x2, y2] or 'radial': [cx, cy, r]");
                return ArtFill.None;
            }

            // One buffer serves both shapes: a linear gradient fills all four numbers, a radial
            // one only the first three.
            Span<float> g = stackalloc float[4];
            ArtFillKind kind;
            Vector2 start, end = default;
            float radius = 0;
            if (linear is not null)
            {
                if (!reader.Numbers(linear, fPath, "linear", g, "x1, y1, x2, y2"))
                {
                    return ArtFill.None;
                }

                kind = ArtFillKind.Linear;
                start = new Vector2(g[0], g[1]);
                end = new Vector2(g[2], g[3]);
            }
            else
            {
                if (!reader.Numbers(radial!, fPath, "radial", g[..3], "cx, cy, r"))
                {
                    return ArtFill.None;
                }

                kind = ArtFillKind.Radial;
                start = new Vector2(g[0], g[1]);
                radius = g[2];
                if (radius <= 0)
                {
                    reader.Error(radial!.KeyLine, fPath, "radial", $"the radius must be above 0, found {radius}");
                    return ArtFill.None;
                }
            }

            var stops = BuildStops(f, fPath, colors);
            // BuildStops has already reported why there are too few stops, so this only turns them
            // into no fill.
            return stops.Count < 2
                ? ArtFill.None
                : new ArtFill { Kind = kind, Start = start, End = end, Radius = radius, Stops = stops };
        }

        /// <summary>
        /// Fewer than two stops in the result means failure, already reported. One bad stop
        /// discards those before it, so a gradient is never built from part of its list.
        /// </summary>
        private List<ArtGradientStop> BuildStops(JsonNode f, string path, ColorContext colors)
        {
            const string expected = "a list of at least 2 stops, each [offset 0..1, colour]";
            var stops = new List<ArtGradientStop>();
            if (f["stops"] is not { } s)
            {
                reader.Error(f.Line, path, "stops", $"missing; expected {expected}");
                return stops;
            }

            if (!reader.Is(s, JsonKind.Array, path, "stops", expected))
            {
                return stops;
            }

            // Starting at 0 lets one test cover both the lower bound and the order. Equal offsets
            // pass: 0, 0.5, 0.5, 1 is accepted, while 0, 0.6, 0.4 fails at the third stop because
            // 0.4 is below 0.6. The first needn't be 0 nor the last 1.
            var last = 0f;
            for (var i = 0; i < s.Items.Count; i++)
            {
                var item = s.Items[i];
                if (item.Kind != JsonKind.Array || item.Items.Count != 2 || item.Items[0].Kind != JsonKind.Number)
                {
                    reader.Error(s.KeyLine, path, "stops", $"expected {expected}; stop {i} is not [offset, colour]");
                    return [];
                }

                var offset = (float)item.Items[0].NumberValue;
                if (offset < last || offset > 1)
                {
                    reader.Error(s.KeyLine, path, "stops", $"stop {i}: offsets must rise from 0 to 1, found {offset} after {last}");
                    return [];
                }

                last = offset;
                if (Color(item.Items[1], path, "stops", colors) is not { } color)
                {
                    return [];
                }

                stops.Add(new ArtGradientStop(offset, color));
            }

            if (stops.Count < 2)
            {
                reader.Error(s.KeyLine, path, "stops", $"expected {expected}, found {stops.Count}");
            }

            return stops;
        }

        // A colour is "#rrggbb", "#rrggbbaa" or "$name" from the picture's palette; the style's tones are
        // reachable as "$outline", "$highlight" and "$shadow" unless the palette names its own.
        private ArtColor? Color(JsonNode value, string path, string field, ColorContext colors)
        {
            const string expected = "a colour \"#rrggbb\", \"#rrggbbaa\" or \"$name\" from the palette";
            // A null result means the error has been reported, so callers only choose a fallback.
            if (!reader.Is(value, JsonKind.String, path, field, expected))
            {
                return null;
            }

            var text = value.StringValue;
            var line = ContentReader.LineOf(value, field);
            if (text.StartsWith('$'))
            {
                var name = text[1..];
                // The palette is asked first, so its own colour named "shadow" hides the style's.
                if (colors.Palette is { } palette && palette.TryGet(name, out var named))
                {
                    return named;
                }

                // Reached without a palette as well as without a match, so "$shadow" works in a
                // picture that names no palette.
                switch (name)
                {
                    case "outline": return colors.Style.OutlineColor;
                    case "highlight": return colors.Style.Highlight;
                    case "shadow": return colors.Style.Shadow;
                }

                reader.Error(line, path, field, colors.Palette is null
                    ? $"colour \"{text}\" needs a palette, but picture '{colors.PictureName}' names none"
                    : $"no colour \"{name}\" in palette '{colors.Palette.Name}' (used by picture '{colors.PictureName}')");
                return null;
            }

            // Needs 7 or 9 characters with the '#': "#ff8000" becomes 255, 128, 0 with alpha 255,
            // "#ff800080" has alpha 128, and "#fff" is refused.
            if (ArtColor.TryParse(text, out var color))
            {
                return color;
            }

            reader.Error(line, path, field, $"bad colour \"{text}\"; expected {expected}");
            return null;
        }
    }
}
