/*
 * Builds pictures, resolving "from" recursively so that a base is finished before the picture that
 * needs it. Results are cached in _sources with their palette, style and shape nodes, because a
 * derived picture builds the inherited shapes again with its own colours. Fields a picture omits
 * come from its base, or from defaults when it has none. Palettes are built on demand, but styles
 * are only looked up, so library._styles must be filled beforehand.
 */
using System.Numerics;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Art;

/// <summary>Building pictures, with what they inherit from the picture they are made from.</summary>
public sealed partial class ArtLibrary
{
    private sealed partial class Builder
    {
        /// <summary>
        /// Guards the "from" recursion. With a from b and b from a, the inner request for a returns
        /// null, b is built as if it had no base and so needs its own size, and a is then built on
        /// b.
        /// </summary>
        private readonly HashSet<string> _picturesInProgress = new(StringComparer.Ordinal);

        /// <summary>
        /// Keeps where a shape was written, so an error in an inherited shape names the file and
        /// picture it came from.
        /// </summary>
        private sealed record ShapeSource(string File, JsonNode Node, string Path);

        /// <summary>
        /// What a derived picture needs beyond the finished ArtPicture: the resolved palette and
        /// style, and the nodes of all shapes, inherited ones included.
        /// </summary>
        private sealed record PictureSource(ArtPicture Picture, ArtPalette? Palette, ArtStyle Style, List<ShapeSource> Shapes);

        private readonly Dictionary<string, PictureSource> _sources = new(StringComparer.Ordinal);

        /// <summary>
        /// Entry may be null to look the picture up by name. The reader's File is not put back on
        /// return, so a caller that goes on reading its own node must set it again.
        /// </summary>
        private PictureSource? PictureFor(string name, Entry? entry, int usedByLine, string? usedByPath)
        {
            if (_sources.TryGetValue(name, out var done))
            {
                return done;
            }

            if (entry is null && !_pictureEntries.TryGetValue(name, out entry))
            {
                reader.Error(usedByLine, usedByPath ?? "", "from", $"no picture named '{name}'");
                return null;
            }

            var path = Pic(name);
            var node = entry.Node;
            reader.File = entry.File;
            if (!_picturesInProgress.Add(name))
            {
                reader.Error(node["from"]?.KeyLine ?? node.Line, path, "from", "pictures are based on each other in a cycle");
                return null;
            }

            reader.CheckFields(node, path, "name", "from", "size", "pivot", "pixelsPerUnit", "palette", "style", "border", "tileX", "shapes");

            PictureSource? basis = null;
            if (reader.String(node, "from", path) is { } fromName)
            {
                basis = PictureFor(fromName, null, node["from"]!.KeyLine, path);
                reader.File = entry.File;
            }

            var size = new Vector2(basis?.Picture.Width ?? 0, basis?.Picture.Height ?? 0);
            // A base makes "size" optional. Without one the zero size above is always replaced
            // here.
            if (node["size"] is not null || basis is null)
            {
                size = reader.Vec2(node, "size", path, new Vector2(1, 1), "width, height");
                if (node["size"] is null)
                {
                    // Building goes on at 1 by 1, so the picture's other faults are reported in
                    // the same load.
                    reader.Error(node.Line, path, "size", "missing; expected [width, height] in pixels");
                }
                else if (size.X < 1 || size.Y < 1 || size.X > 4096 || size.Y > 4096 || size.X != MathF.Floor(size.X) || size.Y != MathF.Floor(size.Y))
                {
                    reader.Error(node["size"]!.KeyLine, path, "size", $"expected whole pixel sizes from 1 to 4096, found [{size.X}, {size.Y}]");
                    // Rounds down, then clamps: [100.5, 5000] becomes [100, 4096], and [0.5, 64]
                    // becomes [1, 64].
                    size = new Vector2(Math.Clamp(MathF.Floor(size.X), 1, 4096), Math.Clamp(MathF.Floor(size.Y), 1, 4096));
                }
            }

            var pivot = reader.Vec2(node, "pivot", path, basis?.Picture.Pivot ?? new Vector2(0.5f, 0.5f));
            // The default and any inherited pivot are already in range, so only the picture's own
            // field can fail and node["pivot"] is present below.
            if (pivot.X is < 0 or > 1 || pivot.Y is < 0 or > 1)
            {
                reader.Error(node["pivot"]!.KeyLine, path, "pivot", $"expected values from 0 to 1, found [{pivot.X}, {pivot.Y}]");
                pivot = new Vector2(0.5f, 0.5f);
            }

            var ppu = reader.Number(node, "pixelsPerUnit", path, basis?.Picture.PixelsPerUnit ?? 100, 0.001f);
            var border = basis?.Picture.Border ?? default;
            if (node["border"] is { } borderNode)
            {
                Span<float> b = stackalloc float[4];
                if (reader.Numbers(borderNode, path, "border", b, "left, top, right, bottom"))
                {
                    // Opposite sides must fit together: on a picture 64 wide, left 40 and right 30
                    // need 70 and are rejected. The inherited border, or none, then stays.
                    if (b[0] < 0 || b[1] < 0 || b[2] < 0 || b[3] < 0 || b[0] + b[2] > size.X || b[1] + b[3] > size.Y)
                    {
                        reader.Error(borderNode.KeyLine, path, "border", "expected borders of at least 0 that fit inside the picture's size");
                    }
                    else
                    {
                        border = new ArtBorder(b[0], b[1], b[2], b[3]);
                    }
                }
            }

            var tileX = reader.Bool(node, "tileX", path, basis?.Picture.TileX ?? false);

            var palette = basis?.Palette;
            if (reader.String(node, "palette", path) is { } paletteName)
            {
                // A name that cannot be resolved leaves the picture with no palette, not the
                // inherited one. An unknown style below instead keeps the style already chosen.
                palette = PaletteFor(paletteName, null, path, node["palette"]!.KeyLine, "palette");
                reader.File = entry.File;
            }

            // The base's style comes first, then the content's style named "default", then the
            // built-in one.
            var style = basis?.Style ?? library._styles.GetValueOrDefault("default") ?? ArtStyle.Default;
            if (reader.String(node, "style", path) is { } styleName)
            {
                if (library._styles.TryGetValue(styleName, out var named))
                {
                    style = named;
                }
                else
                {
                    reader.Error(node["style"]!.KeyLine, path, "style", $"no style named '{styleName}'");
                }
            }

            // Copied, because the base's list is cached and adding to it would give these shapes
            // to the base's other descendants. Inherited shapes come before the picture's own.
            var shapeSources = new List<ShapeSource>(basis?.Shapes ?? []);
            if (node["shapes"] is { } shapesNode && reader.Is(shapesNode, JsonKind.Array, path, "shapes", "a list of shapes"))
            {
                for (var i = 0; i < shapesNode.Items.Count; i++)
                {
                    shapeSources.Add(new ShapeSource(entry.File, shapesNode.Items[i], $"{path} shape {i}"));
                }
            }

            var shapes = new List<ArtShape>(shapeSources.Count);
            foreach (var source in shapeSources)
            {
                reader.File = source.File;
                // Uses this picture's palette and style even for inherited nodes, which lets a
                // derived picture recolour its base. A shape that fails is left out of the
                // picture, but its source stays in the list passed on.
                if (BuildShape(source.Node, source.Path, palette, style, name) is { } shape)
                {
                    shapes.Add(shape);
                }
            }

            // The loop may have ended on a base's file.
            reader.File = entry.File;
            var picture = new ArtPicture
            {
                Name = name,
                Width = (int)size.X,
                Height = (int)size.Y,
                Pivot = pivot,
                PixelsPerUnit = ppu,
                Border = border,
                TileX = tileX,
                Shapes = shapes,
                File = entry.File,
                Line = node.Line,
            };

            var result = new PictureSource(picture, palette, style, shapeSources);
            _sources[name] = result;
            library._pictures[name] = picture;
            // A base built on demand is appended before the picture that asked for it.
            library._pictureList.Add(picture);
            _picturesInProgress.Remove(name);
            return result;
        }
    }
}
