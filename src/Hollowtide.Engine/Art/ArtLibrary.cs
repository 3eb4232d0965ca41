using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Art;

/// <summary>
/// Every picture, rig, palette and style described in <c>content/art/*.json</c>. Loading reports
/// faults to <see cref="ContentErrors"/> and keeps whatever was valid; it never throws on bad data.
/// </summary>
public sealed class ArtLibrary
{
    private readonly Dictionary<string, ArtPicture> _pictures = new(StringComparer.Ordinal);
    private readonly List<ArtPicture> _pictureList = [];
    private readonly Dictionary<string, RigSkeleton> _rigs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ArtPalette> _palettes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ArtStyle> _styles = new(StringComparer.Ordinal);

    private ArtLibrary()
    {
    }

    public IReadOnlyDictionary<string, ArtPicture> Pictures => _pictures;

    /// <summary>Pictures in the order they were read (files by name, then file order).</summary>
    public IReadOnlyList<ArtPicture> PictureList => _pictureList;

    public IReadOnlyDictionary<string, RigSkeleton> Rigs => _rigs;

    public IReadOnlyDictionary<string, ArtPalette> Palettes => _palettes;

    public IReadOnlyDictionary<string, ArtStyle> Styles => _styles;

    /// <summary>A hash of every source file's name and text: the key for a cache of painted pictures.</summary>
    public string SourceHash { get; private set; } = "";

    public ArtPicture? Picture(string name) => _pictures.GetValueOrDefault(name);

    public RigSkeleton? Rig(string name) => _rigs.GetValueOrDefault(name);

    /// <summary>Reads every <c>art/*.json</c> under <paramref name="contentRoot"/>, in file-name order.</summary>
    public static ArtLibrary Load(string contentRoot, ContentErrors errors)
    {
        var folder = Path.Combine(contentRoot, "art");
        var sources = new List<(string File, string Text)>();
        if (!Directory.Exists(folder))
        {
            errors.Add("art", 0, "", null, $"folder not found; expected art pictures in {Path.GetFullPath(folder)}");
            return Parse(sources, errors);
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add("art", 0, "", null, $"folder cannot be listed: {e.Message}");
            files = [];
        }

        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var file = "art/" + Path.GetFileName(path);
            try
            {
                sources.Add((file, System.IO.File.ReadAllText(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(file, 0, "", null, $"cannot be read: {e.Message}");
            }
        }

        return Parse(sources, errors);
    }

    /// <summary>Builds a library from file names (for messages) and their texts.</summary>
    public static ArtLibrary Parse(IEnumerable<(string File, string Text)> sources, ContentErrors errors)
    {
        var library = new ArtLibrary();
        var builder = new Builder(library, new ContentReader("", errors));
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (file, text) in sources)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n" + text + "\0"));
            builder.AddFile(file, text);
        }

        library.SourceHash = Convert.ToHexStringLower(hash.GetHashAndReset());
        builder.Build();
        return library;
    }

    private sealed record Entry(string File, JsonNode Node, string Name);

    private sealed class Builder(ArtLibrary library, ContentReader reader)
    {
        private static readonly string[] s_shapeKinds = ["rect", "circle", "ellipse", "polygon", "path"];

        private readonly Dictionary<string, Entry> _paletteEntries = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Entry> _styleEntries = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Entry> _pictureEntries = new(StringComparer.Ordinal);
        private readonly List<Entry> _pictureOrder = [];
        private readonly List<Entry> _rigEntries = [];
        private readonly HashSet<string> _picturesInProgress = new(StringComparer.Ordinal);
        private readonly HashSet<string> _palettesInProgress = new(StringComparer.Ordinal);

        public void AddFile(string file, string text)
        {
            reader.File = file;
            if (reader.Parse(text) is not { } root || !reader.Is(root, JsonKind.Object, "", null, "an object with palettes, styles, pictures and rigs"))
            {
                return;
            }

            reader.CheckFields(root, "", "palettes", "styles", "pictures", "rigs");
            Collect(file, root, "palettes", "palette", _paletteEntries, null);
            Collect(file, root, "styles", "style", _styleEntries, null);
            CollectList(file, root, "pictures", "picture", _pictureEntries, _pictureOrder);
            CollectList(file, root, "rigs", "rig", null, _rigEntries);
        }

        public void Build()
        {
            foreach (var entry in _styleEntries.Values)
            {
                library._styles[entry.Name] = BuildStyle(entry);
            }

            foreach (var entry in _paletteEntries.Values)
            {
                _ = PaletteFor(entry.Name, entry, null, 0, null);
            }

            foreach (var entry in _pictureOrder)
            {
                _ = PictureFor(entry.Name, entry, 0, null);
            }

            var rigNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in _rigEntries)
            {
                reader.File = entry.File;
                if (!rigNames.Add(entry.Name))
                {
                    reader.Error(entry.Node.Line, Rig(entry.Name), "name", "another rig already has this name");
                    continue;
                }

                if (BuildRig(entry) is { } rig)
                {
                    library._rigs[rig.Name] = new RigSkeleton(rig);
                }
            }
        }

        // Palettes and styles are objects keyed by name.
        private void Collect(string file, JsonNode root, string field, string what, Dictionary<string, Entry> into, List<Entry>? order)
        {
            if (root[field] is not { } section || !reader.Is(section, JsonKind.Object, "", field, $"an object of {what}s by name"))
            {
                return;
            }

            foreach (var (name, node) in section.Members)
            {
                var path = $"{what} '{name}'";
                if (into.TryGetValue(name, out var first))
                {
                    reader.Error(node.KeyLine, path, null, $"another {what} has this name (in {first.File} line {first.Node.KeyLine})");
                    continue;
                }

                if (reader.Is(node, JsonKind.Object, path, null, $"an object describing the {what}"))
                {
                    var entry = new Entry(file, node, name);
                    into[name] = entry;
                    order?.Add(entry);
                }
            }
        }

        // Pictures and rigs are lists of objects that carry their own "name".
        private void CollectList(string file, JsonNode root, string field, string what, Dictionary<string, Entry>? into, List<Entry> order)
        {
            if (root[field] is not { } section || !reader.Is(section, JsonKind.Array, "", field, $"a list of {what}s"))
            {
                return;
            }

            for (var i = 0; i < section.Items.Count; i++)
            {
                var node = section.Items[i];
                var path = $"{what} {i}";
                if (!reader.Is(node, JsonKind.Object, path, null, $"an object describing a {what}"))
                {
                    continue;
                }

                var name = reader.String(node, "name", path, required: true);
                if (string.IsNullOrWhiteSpace(name))
                {
                    if (name is not null)
                    {
                        reader.Error(node["name"]!.KeyLine, path, "name", "must not be empty");
                    }

                    continue;
                }

                var entry = new Entry(file, node, name);
                if (into is not null)
                {
                    if (into.TryGetValue(name, out var first))
                    {
                        reader.Error(node["name"]!.KeyLine, $"{what} '{name}'", "name", $"another {what} has this name (in {first.File} line {first.Node.Line})");
                        continue;
                    }

                    into[name] = entry;
                }

                order.Add(entry);
            }
        }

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

            var previousFile = reader.File;
            reader.File = entry.File;
            var path = $"palette '{name}'";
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
                    colors[key] = PlainColor(colorsNode, key, path, ArtColor.Black);
                }
            }

            var palette = new ArtPalette(name, colors, basePalette);
            library._palettes[name] = palette;
            _palettesInProgress.Remove(name);
            reader.File = previousFile;
            return palette;
        }

        private static string Pic(string name) => $"picture '{name}'";

        private static string Rig(string name) => $"rig '{name}'";

        private sealed record ShapeSource(string File, JsonNode Node, string Path);

        private sealed record PictureSource(ArtPicture Picture, ArtPalette? Palette, ArtStyle Style, List<ShapeSource> Shapes);

        private readonly Dictionary<string, PictureSource> _sources = new(StringComparer.Ordinal);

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
            if (node["size"] is not null || basis is null)
            {
                size = reader.Vec2(node, "size", path, new Vector2(1, 1), "width, height");
                if (node["size"] is null)
                {
                    reader.Error(node.Line, path, "size", "missing; expected [width, height] in pixels");
                }
                else if (size.X < 1 || size.Y < 1 || size.X > 4096 || size.Y > 4096 || size.X != MathF.Floor(size.X) || size.Y != MathF.Floor(size.Y))
                {
                    reader.Error(node["size"]!.KeyLine, path, "size", $"expected whole pixel sizes from 1 to 4096, found [{size.X}, {size.Y}]");
                    size = new Vector2(Math.Clamp(MathF.Floor(size.X), 1, 4096), Math.Clamp(MathF.Floor(size.Y), 1, 4096));
                }
            }

            var pivot = reader.Vec2(node, "pivot", path, basis?.Picture.Pivot ?? new Vector2(0.5f, 0.5f));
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
                palette = PaletteFor(paletteName, null, path, node["palette"]!.KeyLine, "palette");
                reader.File = entry.File;
            }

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
                if (BuildShape(source.Node, source.Path, palette, style, name) is { } shape)
                {
                    shapes.Add(shape);
                }
            }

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
            library._pictureList.Add(picture);
            _picturesInProgress.Remove(name);
            return result;
        }

        private ArtShape? BuildShape(JsonNode node, string path, ArtPalette? palette, ArtStyle style, string pictureName)
        {
            if (!reader.Is(node, JsonKind.Object, path, null, "an object describing a shape"))
            {
                return null;
            }

            var type = reader.String(node, "type", path, required: true);
            if (type is null)
            {
                return null;
            }

            if (Array.IndexOf(s_shapeKinds, type) < 0)
            {
                reader.Error(node["type"]!.KeyLine, path, "type", $"unknown shape type \"{type}\"; expected one of: {string.Join(", ", s_shapeKinds)}");
                return null;
            }

            string[] common = ["type", "fill", "outline", "tone", "transform", "opacity"];
            string[] own = type switch
            {
                "rect" => ["x", "y", "width", "height", "radius"],
                "circle" => ["cx", "cy", "r"],
                "ellipse" => ["cx", "cy", "rx", "ry"],
                "polygon" => ["points"],
                _ => ["d"],
            };
            reader.CheckFields(node, path, [.. common, .. own]);

            var colors = new ColorContext(palette, style, pictureName);
            var (fill, outline) = BuildPaint(node, path, colors);
            var transform = BuildTransform(node, path);
            var opacity = reader.Number(node, "opacity", path, 1, 0, 1);

            switch (type)
            {
                case "rect":
                {
                    var w = reader.Number(node, "width", path, 0, 0, required: true);
                    var h = reader.Number(node, "height", path, 0, 0, required: true);
                    return new ArtShape
                    {
                        Kind = ArtShapeKind.Rect,
                        Position = new Vector2(reader.Number(node, "x", path, 0), reader.Number(node, "y", path, 0)),
                        Size = new Vector2(w, h),
                        CornerRadius = reader.Number(node, "radius", path, 0, 0),
                        Fill = fill, Outline = outline, Transform = transform, Opacity = opacity,
                    };
                }

                case "circle":
                {
                    var r = reader.Number(node, "r", path, 0, 0, required: true);
                    return new ArtShape
                    {
                        Kind = ArtShapeKind.Circle,
                        Center = new Vector2(reader.Number(node, "cx", path, 0), reader.Number(node, "cy", path, 0)),
                        Radii = new Vector2(r, r),
                        Fill = fill, Outline = outline, Transform = transform, Opacity = opacity,
                    };
                }

                case "ellipse":
                    return new ArtShape
                    {
                        Kind = ArtShapeKind.Ellipse,
                        Center = new Vector2(reader.Number(node, "cx", path, 0), reader.Number(node, "cy", path, 0)),
                        Radii = new Vector2(reader.Number(node, "rx", path, 0, 0, required: true), reader.Number(node, "ry", path, 0, 0, required: true)),
                        Fill = fill, Outline = outline, Transform = transform, Opacity = opacity,
                    };

                case "polygon":
                    return new ArtShape
                    {
                        Kind = ArtShapeKind.Polygon,
                        Points = BuildPoints(node, path),
                        Fill = fill, Outline = outline, Transform = transform, Opacity = opacity,
                    };

                default:
                {
                    var d = reader.String(node, "d", path, required: true);
                    if (d is null)
                    {
                        return null;
                    }

                    if (!PathData.TryParse(d, out var data, out var error))
                    {
                        reader.Error(node["d"]!.KeyLine, path, "d", $"bad path data at character {error.Position}: {error.Message}");
                        return null;
                    }

                    return new ArtShape
                    {
                        Kind = ArtShapeKind.Path,
                        Path = data,
                        Fill = fill, Outline = outline, Transform = transform, Opacity = opacity,
                    };
                }
            }
        }

        private Vector2[] BuildPoints(JsonNode node, string path)
        {
            const string expected = "a flat list of x, y numbers with at least 3 points";
            if (node["points"] is not { } value)
            {
                reader.Error(node.Line, path, "points", $"missing; expected {expected}");
                return [];
            }

            if (!reader.Is(value, JsonKind.Array, path, "points", expected))
            {
                return [];
            }

            if (value.Items.Count % 2 != 0 || value.Items.Count < 6)
            {
                reader.Error(value.KeyLine, path, "points", $"expected {expected}, found {value.Items.Count} numbers");
                return [];
            }

            var points = new Vector2[value.Items.Count / 2];
            for (var i = 0; i < value.Items.Count; i++)
            {
                var item = value.Items[i];
                if (item.Kind != JsonKind.Number)
                {
                    reader.Error(value.KeyLine, path, "points", $"expected {expected}, item {i} is {JsonNode.KindName(item.Kind)}");
                    return [];
                }

                if (i % 2 == 0)
                {
                    points[i / 2].X = (float)item.NumberValue;
                }
                else
                {
                    points[i / 2].Y = (float)item.NumberValue;
                }
            }

            return points;
        }

        private Matrix3x2 BuildTransform(JsonNode node, string path)
        {
            if (node["transform"] is not { } t || !reader.Is(t, JsonKind.Object, path, "transform", "an object with translate, rotate, scale and origin"))
            {
                return Matrix3x2.Identity;
            }

            var tPath = path + " transform";
            reader.CheckFields(t, tPath, "translate", "rotate", "scale", "origin");
            var translate = reader.Vec2(t, "translate", tPath, Vector2.Zero);
            var origin = reader.Vec2(t, "origin", tPath, Vector2.Zero);
            var rotate = reader.Number(t, "rotate", tPath, 0);
            var scale = Vector2.One;
            if (t["scale"] is { } s)
            {
                scale = s.Kind == JsonKind.Number
                    ? new Vector2((float)s.NumberValue)
                    : reader.Vec2(t, "scale", tPath, Vector2.One, "x, y; or one number");
            }

            // Scale and turn about the origin, then move: the order SVG authors expect.
            return Matrix3x2.CreateTranslation(-origin)
                * Matrix3x2.CreateScale(scale)
                * Matrix3x2.CreateRotation(rotate * (MathF.PI / 180))
                * Matrix3x2.CreateTranslation(origin + translate);
        }

        private readonly record struct ColorContext(ArtPalette? Palette, ArtStyle Style, string PictureName);

        private (ArtFill Fill, ArtOutline Outline) BuildPaint(JsonNode node, string path, ColorContext colors)
        {
            var style = colors.Style;
            var defaultOutline = new ArtOutline(style.OutlineColor, style.OutlineWidth);
            ArtFill fill = ArtFill.None;
            if (node["tone"] is { } toneNode)
            {
                var tone = reader.String(node, "tone", path);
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
            if ((linear is null) == (radial is null))
            {
                reader.Error(f.KeyLine, path, "fill", "a gradient needs exactly one of 'linear': [x1, y1, x2, y2] or 'radial': [cx, cy, r]");
                return ArtFill.None;
            }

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
            return stops.Count < 2
                ? ArtFill.None
                : new ArtFill { Kind = kind, Start = start, End = end, Radius = radius, Stops = stops };
        }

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
            if (!reader.Is(value, JsonKind.String, path, field, expected))
            {
                return null;
            }

            var text = value.StringValue;
            var line = ContentReader.LineOf(value, field);
            if (text.StartsWith('$'))
            {
                var name = text[1..];
                if (colors.Palette is { } palette && palette.TryGet(name, out var named))
                {
                    return named;
                }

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

            if (ArtColor.TryParse(text, out var color))
            {
                return color;
            }

            reader.Error(line, path, field, $"bad colour \"{text}\"; expected {expected}");
            return null;
        }

        private RigDefinition? BuildRig(Entry entry)
        {
            var node = entry.Node;
            var path = Rig(entry.Name);
            reader.CheckFields(node, path, "name", "parts");
            if (node["parts"] is not { } partsNode)
            {
                reader.Error(node.Line, path, "parts", "missing; expected a list of parts");
                return null;
            }

            if (!reader.Is(partsNode, JsonKind.Array, path, "parts", "a list of parts"))
            {
                return null;
            }

            var parts = new List<RigPartDefinition>();
            var partNodes = new Dictionary<RigPartDefinition, JsonNode>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            var valid = true;
            for (var i = 0; i < partsNode.Items.Count; i++)
            {
                var p = partsNode.Items[i];
                var partPath = $"{path} part {i}";
                if (!reader.Is(p, JsonKind.Object, partPath, null, "an object describing a part"))
                {
                    valid = false;
                    continue;
                }

                var partName = reader.String(p, "name", partPath, required: true);
                if (string.IsNullOrEmpty(partName))
                {
                    valid = false;
                    continue;
                }

                partPath = $"{path} part '{partName}'";
                reader.CheckFields(p, partPath, "name", "picture", "parent", "joint", "angle", "scale", "order");
                if (!names.Add(partName))
                {
                    reader.Error(p["name"]!.KeyLine, partPath, "name", "another part of this rig has this name");
                    valid = false;
                    continue;
                }

                ArtPicture? picture = null;
                if (reader.String(p, "picture", partPath) is { } pictureName)
                {
                    picture = library.Picture(pictureName);
                    if (picture is null)
                    {
                        reader.Error(p["picture"]!.KeyLine, partPath, "picture", $"no picture named '{pictureName}'");
                    }
                }

                var scale = Vector2.One;
                if (p["scale"] is { } s)
                {
                    scale = s.Kind == JsonKind.Number ? new Vector2((float)s.NumberValue) : reader.Vec2(p, "scale", partPath, Vector2.One, "x, y; or one number");
                }

                var definition = new RigPartDefinition
                {
                    Name = partName,
                    Picture = picture,
                    Parent = reader.String(p, "parent", partPath),
                    Joint = reader.Vec2(p, "joint", partPath, Vector2.Zero),
                    RestAngle = reader.Number(p, "angle", partPath, 0),
                    RestScale = scale,
                    Order = reader.Int(p, "order", partPath, 0),
                    Line = p.Line,
                };
                parts.Add(definition);
                partNodes[definition] = p;
            }

            var byName = parts.ToDictionary(part => part.Name, StringComparer.Ordinal);
            foreach (var part in parts)
            {
                if (part.Parent is null)
                {
                    continue;
                }

                var line = partNodes[part]["parent"]!.KeyLine;
                var partPath = $"{path} part '{part.Name}'";
                if (!byName.ContainsKey(part.Parent))
                {
                    reader.Error(line, partPath, "parent", $"no part named '{part.Parent}' in this rig");
                    valid = false;
                    continue;
                }

                // Walk up the parents; coming back to this part means a cycle.
                var at = part;
                for (var steps = 0; at?.Parent is not null && steps <= parts.Count; steps++)
                {
                    at = byName.GetValueOrDefault(at.Parent);
                    if (at == part)
                    {
                        reader.Error(line, partPath, "parent", "parents form a cycle back to this part");
                        valid = false;
                        break;
                    }
                }
            }

            if (parts.Count == 0)
            {
                reader.Error(partsNode.KeyLine, path, "parts", "a rig needs at least one part");
                valid = false;
            }

            return valid ? new RigDefinition { Name = entry.Name, Parts = parts, File = entry.File, Line = node.Line } : null;
        }
    }
}
