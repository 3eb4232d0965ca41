/*
 * Turns one JSON shape node into an ArtShape. PictureFor calls BuildShape for a picture's own and
 * inherited shapes, passing the palette and style to colour them with. The type is settled first
 * because it decides which fields are allowed; paint, transform and opacity are then read the same
 * way for every kind, and the geometry last. Null means the shape is to be left out, while a
 * polygon with bad points is kept with none.
 */
using System.Numerics;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Art;

/// <summary>Building a picture's shapes: their kinds, points and transforms.</summary>
public sealed partial class ArtLibrary
{
    private sealed partial class Builder
    {
        /// <summary>
        /// A new kind must be added here and to both switches in BuildShape. Their last arms stand
        /// for "path", so a kind added only here would be read as path data.
        /// </summary>
        private static readonly string[] s_shapeKinds = ["rect", "circle", "ellipse", "polygon", "path"];

        /// <summary>
        /// Returns null when the node is not an object, the type is missing or unknown, or a path's
        /// data is missing or cannot be parsed.
        /// </summary>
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

            // The match is exact and case-sensitive, so "Rect" is unknown.
            if (Array.IndexOf(s_shapeKinds, type) < 0)
            {
                reader.Error(node["type"]!.KeyLine, path, "type", $"unknown shape type \"{type}\"; expected one of: {string.Join(", ", s_shapeKinds)}");
                return null;
            }

            string[] common = ["type", "fill", "outline", "tone", "transform", "opacity"];
            // Lists the fields of this kind alone, so that "r" is accepted on a circle but not on
            // a rect.
            string[] own = type switch
            {
                "rect" => ["x", "y", "width", "height", "radius"],
                "circle" => ["cx", "cy", "r"],
                "ellipse" => ["cx", "cy", "rx", "ry"],
                "polygon" => ["points"],
                _ => ["d"],
            };
            reader.CheckFields(node, path, [.. common, .. own]);

            // Paint, transform and opacity are read before the geometry, so their faults are
            // reported even if bad path data then rejects the shape.
            var colors = new ColorContext(palette, style, pictureName);
            var (fill, outline) = BuildPaint(node, path, colors);
            var transform = BuildTransform(node, path);
            var opacity = reader.Number(node, "opacity", path, 1, 0, 1);

            switch (type)
            {
                case "rect":
                {
                    // The two zeros are the fallback and the lower bound. Position below has no
                    // lower bound, so a rect may start at negative coordinates.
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
                    // The one radius fills both parts of Radii, the same property an ellipse uses
                    // for rx and ry.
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

                // The type was checked against s_shapeKinds above, so only "path" arrives here.
                default:
                {
                    var d = reader.String(node, "d", path, required: true);
                    if (d is null)
                    {
                        return null;
                    }

                    if (!PathData.TryParse(d, out var data, out var error))
                    {
                        // Gives the position within the path string as well as the field's line,
                        // since path data can be long.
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

        /// <summary>
        /// Reads a flat list into points, all or nothing: [0, 0, 10, 0, 5, 8] gives (0, 0), (10, 0)
        /// and (5, 8). Any fault gives an empty array, never null or a shortened list.
        /// </summary>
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

            // Three points need six numbers. Four are too few, and seven leave an x without its y.
            if (value.Items.Count % 2 != 0 || value.Items.Count < 6)
            {
                reader.Error(value.KeyLine, path, "points", $"expected {expected}, found {value.Items.Count} numbers");
                return [];
            }

            var points = new Vector2[value.Items.Count / 2];
            for (var i = 0; i < value.Items.Count; i++)
            {
                var item = value.Items[i];
                // One item of another kind discards the whole list, since skipping it would shift
                // every later x and y.
                if (item.Kind != JsonKind.Number)
                {
                    reader.Error(value.KeyLine, path, "points", $"expected {expected}, item {i} is {JsonNode.KindName(item.Kind)}");
                    return [];
                }

                // Even items are x and odd ones y: items 4 and 5 fill points[2]. Writing to X and
                // Y changes the stored point because points is an array.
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

        /// <summary>
        /// Gives the identity when "transform" is absent or not an object, so the shape keeps its
        /// own coordinates. Each field inside is optional, with a default that changes nothing.
        /// </summary>
        private Matrix3x2 BuildTransform(JsonNode node, string path)
        {
            if (node["transform"] is not { } t || !reader.Is(t, JsonKind.Object, path, "transform", "an object with translate, rotate, scale and origin"))
            {
                return Matrix3x2.Identity;
            }

            var tPath = path + " transform";
            reader.CheckFields(t, tPath, "translate", "rotate", "scale", "origin");
            var translate = reader.Vec2(t, "translate", tPath, Vector2.Zero);
            // Defaults to (0, 0) of the shape's coordinates, not the shape's centre, so a shape
            // drawn elsewhere also shifts when it is scaled or turned without an origin.
            var origin = reader.Vec2(t, "origin", tPath, Vector2.Zero);
            // Given in degrees and converted to radians below. The matrices apply from left to
            // right: with origin (10, 10), scale 2, rotate 90 and translate (5, 0), the point (12,
            // 10) becomes (2, 0), then (4, 0), then (0, 4), and ends at (15, 14). The last step
            // adds the origin back together with the move, so translate is neither scaled nor
            // turned.
            var rotate = reader.Number(t, "rotate", tPath, 0);
            var scale = Vector2.One;
            // One number scales both axes alike; otherwise a pair is read.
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
    }
}
