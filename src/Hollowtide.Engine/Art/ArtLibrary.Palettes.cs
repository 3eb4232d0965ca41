/*
 * Builds styles and palettes from parsed JSON entries, reading each colour through PlainColor as a
 * literal hex value. PaletteFor builds a palette when it is first asked for and recurses into its
 * base first, so the order of the entries does not matter. Finished palettes are shared through
 * library._palettes. The reader's File must match the nodes being read: PaletteFor puts the
 * previous value back, while BuildStyle leaves it on its own entry's file.
 */
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Art;

/// <summary>Building palettes (with their bases) and styles.</summary>
public sealed partial class ArtLibrary
{
    private sealed partial class Builder
    {
        /// <summary>
        /// Names whose build has begun but not ended. Meeting one again while following "base"
        /// means a cycle.
        /// </summary>
        private readonly HashSet<string> _palettesInProgress = new(StringComparer.Ordinal);

        /// <summary>
        /// Omitted fields come from the built-in ArtStyle.Default, not from a style named "default"
        /// in the content. A style giving only "highlight" keeps outline width 4.
        /// </summary>
        private ArtStyle BuildStyle(Entry entry)
        {
            reader.File = entry.File;
            var node = entry.Node;
            var path = $"style '{entry.Name}'";
            reader.CheckFields(node, path, "outlineWidth", "outlineColor", "highlight", "shadow");
            var d = ArtStyle.Default;
            return new ArtStyle
            {
                Name = entry.Name,
                OutlineWidth = reader.Number(node, "outlineWidth", path, d.OutlineWidth, 0, 64),
                OutlineColor = PlainColor(node, "outlineColor", path, d.OutlineColor),
                Highlight = PlainColor(node, "highlight", path, d.Highlight),
                Shadow = PlainColor(node, "shadow", path, d.Shadow),
            };
        }

        private ArtColor PlainColor(JsonNode obj, string field, string path, ArtColor fallback)
        {
            // An absent field takes the fallback without an error, since these fields are
            // optional.
            if (obj[field] is not { } value)
            {
                return fallback;
            }

            if (!reader.Is(value, JsonKind.String, path, field, "a colour \"#rrggbb\" or \"#rrggbbaa\""))
            {
                return fallback;
            }

            if (ArtColor.TryParse(value.StringValue, out var color))
            {
                return color;
            }

            reader.Error(value.KeyLine, path, field, $"bad colour \"{value.StringValue}\"; expected \"#rrggbb\" or \"#rrggbbaa\"");
            return fallback;
        }

        /// <summary>
        /// Pass the entry when it is at hand, or null to look it up by name; the usedBy values
        /// serve only the error for an unknown name. Null comes back for an unknown name or a
        /// cycle, and callers then go on without that palette.
        /// </summary>
        private ArtPalette? PaletteFor(string name, Entry? entry, string? usedByPath, int usedByLine, string? usedByField)
        {
            if (library._palettes.TryGetValue(name, out var built))
            {
                return built;
            }

            if (entry is null && !_paletteEntries.TryGetValue(name, out entry))
            {
                reader.Error(usedByLine, usedByPath ?? "", usedByField, $"no palette named '{name}'");
                return null;
            }

            // Switched only after the lookup, so an unknown name is reported against the file that
            // used it.
            var previousFile = reader.File;
            reader.File = entry.File;
            var path = $"palette '{name}'";
            // If a extends b and b extends a, building a reaches a again through b. That inner
            // call returns null, so b is built without a base and a is then built on b.
            if (!_palettesInProgress.Add(name))
            {
                reader.Error(entry.Node["base"]?.KeyLine ?? entry.Node.Line, path, "base", "palettes extend each other in a cycle");
                reader.File = previousFile;
                return null;
            }

            var node = entry.Node;
            reader.CheckFields(node, path, "base", "colors");
            ArtPalette? basePalette = null;
            if (reader.String(node, "base", path) is { } baseName)
            {
                basePalette = PaletteFor(baseName, null, path, node["base"]!.KeyLine, "base");
                reader.File = entry.File;
            }

            var colors = new Dictionary<string, ArtColor>(StringComparer.Ordinal);
            if (node["colors"] is { } colorsNode && reader.Is(colorsNode, JsonKind.Object, path, "colors", "an object of colours by name"))
            {
                foreach (var (key, _) in colorsNode.Members)
                {
                    // A bad colour still defines its name, as black, so lookups find it here and
                    // do not go on to the base.
                    colors[key] = PlainColor(colorsNode, key, path, ArtColor.Black);
                }
            }

            var palette = new ArtPalette(name, colors, basePalette);
            library._palettes[name] = palette;
            _palettesInProgress.Remove(name);
            reader.File = previousFile;
            return palette;
        }
    }
}
