using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Hollowtide.Engine.Art;

/// <summary>
/// Paints every picture of an <see cref="ArtLibrary"/> with SkiaSharp (antialiased) and packs them
/// into a few RGBA atlas pages with padding between pictures.
/// </summary>
public sealed class ArtPainter
{
    private readonly ArtLibrary _library;
    private readonly int _padding;
    private readonly int _maxPageSize;
    private (List<Placed> Placed, ArtAtlas Blank)? _layout;

    /// <summary>Transparent pixels around each picture, so filtering never picks up a neighbour.</summary>
    public const int DefaultPadding = 2;

    /// <summary>The largest page side, in pixels.</summary>
    public const int DefaultMaxPageSize = 4096;

    public ArtPainter(ArtLibrary library, int padding = DefaultPadding, int maxPageSize = DefaultMaxPageSize)
    {
        _library = library;
        _padding = padding;
        _maxPageSize = maxPageSize;
    }

    /// <summary>The atlas from the last <see cref="Paint"/>, or null before it.</summary>
    public ArtAtlas? Atlas { get; private set; }

    /// <summary>How long the last <see cref="Paint"/> took, pixel read-back included, and packing unless <see cref="LayOut"/> did it before.</summary>
    public TimeSpan PaintTime { get; private set; }

    /// <summary>
    /// Where every picture goes: the pages, still blank, and each picture's region. Known long before the
    /// pixels are, so sprites can be made from it while <see cref="Paint"/> fills these same pages.
    /// </summary>
    public ArtAtlas LayOut()
    {
        if (_layout is null)
        {
            var placed = Pack(out var pageSizes);
            var pages = pageSizes.Select(static s => new AtlasPage(s.Width, s.Height, new byte[s.Width * s.Height * 4])).ToList();
            var regions = new Dictionary<string, AtlasRegion>(placed.Count, StringComparer.Ordinal);
            foreach (var p in placed)
            {
                regions[p.Picture.Name] = new AtlasRegion(p.Page, p.X + _padding, p.Y + _padding, p.Picture.Width, p.Picture.Height);
            }

            _layout = (placed, new ArtAtlas(pages, regions));
        }

        return _layout.Value.Blank;
    }

    /// <summary>Packs (as <see cref="LayOut"/> does, once) and paints every picture into the pages.</summary>
    /// <remarks>
    /// Each picture is painted into a bitmap of its own, padding included, on whichever core is free,
    /// and copied into its place: the same pixels as painting each page in one piece (every picture is
    /// clipped to its own place), in a fraction of the time.
    /// </remarks>
    public ArtAtlas Paint()
    {
        var clock = Stopwatch.StartNew();
        var atlas = LayOut();
        var (placed, _) = _layout!.Value;

        // Largest first, so no big picture is left to paint alone at the end.
        var byArea = placed.OrderByDescending(static p => (long)p.Picture.Width * p.Picture.Height).ToList();
        Parallel.ForEach(Partitioner.Create(byArea, EnumerablePartitionerOptions.NoBuffering), p => PaintInPlace(p, atlas.Pages[p.Page]));
        Atlas = atlas;
        PaintTime = clock.Elapsed;
        return Atlas;
    }

    private void PaintInPlace(Placed placed, AtlasPage page)
    {
        var picture = placed.Picture;
        var width = Math.Min(picture.Width + (2 * _padding), page.Width - placed.X);
        var height = Math.Min(picture.Height + (2 * _padding), page.Height - placed.Y);
        if (width <= 0 || height <= 0)
        {
            return;
        }

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        {
            PaintPicture(canvas, picture, _padding, _padding, _padding);
        }

        if (picture.TileX)
        {
            ExtrudeRows(bitmap, 0, _padding, width, picture.Height, _padding);
        }

        var straight = ReadStraightAlpha(bitmap);
        var rowBytes = width * 4;
        for (var row = 0; row < height; row++)
        {
            straight.AsSpan(row * rowBytes, rowBytes).CopyTo(page.Pixels.AsSpan((((placed.Y + row) * page.Width) + placed.X) * 4, rowBytes));
        }
    }

    /// <summary>Writes the atlas pages, stacked, over a neutral backdrop as a PNG, so the art can be looked at.</summary>
    public void SavePreview(string pngPath)
    {
        var atlas = Atlas ?? Paint();
        var width = Math.Max(1, atlas.Pages.Count == 0 ? 0 : atlas.Pages.Max(p => p.Width));
        var height = Math.Max(1, atlas.Pages.Sum(p => p.Height + 8));
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            DrawBackdrop(canvas, width, height);
            var y = 0;
            foreach (var page in atlas.Pages)
            {
                using var pageBitmap = ToBitmap(page);
                canvas.DrawBitmap(pageBitmap, 0, y, new SKSamplingOptions(SKFilterMode.Nearest));
                y += page.Height + 8;
            }
        }

        Save(bitmap, pngPath);
    }

    /// <summary>Writes chosen pictures side by side at a scale as a PNG, for a close look at small art.</summary>
    public void SaveSheet(string pngPath, IEnumerable<string> pictureNames, float scale)
    {
        var atlas = Atlas ?? Paint();
        var regions = pictureNames.Where(atlas.Regions.ContainsKey).Select(n => atlas.Regions[n]).ToList();
        const int gap = 12;
        var width = gap + regions.Sum(r => (int)MathF.Ceiling(r.Width * scale) + gap);
        var height = (2 * gap) + (regions.Count == 0 ? 0 : regions.Max(r => (int)MathF.Ceiling(r.Height * scale)));
        using var bitmap = new SKBitmap(new SKImageInfo(Math.Max(width, 1), Math.Max(height, 1), SKColorType.Rgba8888, SKAlphaType.Premul));
        var pageBitmaps = atlas.Pages.Select(ToBitmap).ToArray();
        using (var canvas = new SKCanvas(bitmap))
        {
            DrawBackdrop(canvas, bitmap.Width, bitmap.Height);
            float x = gap;
            foreach (var r in regions)
            {
                var dest = SKRect.Create(x, gap, r.Width * scale, r.Height * scale);
                canvas.DrawBitmap(pageBitmaps[r.Page], SKRect.Create(r.X, r.Y, r.Width, r.Height), dest, new SKSamplingOptions(SKFilterMode.Linear));
                x += MathF.Ceiling(r.Width * scale) + gap;
            }
        }

        foreach (var b in pageBitmaps)
        {
            b.Dispose();
        }

        Save(bitmap, pngPath);
    }

    /// <summary>
    /// Writes a PNG of a rig drawn the way the game draws it (each part's picture under its world
    /// matrix): one figure per pose, and the first pose again turned to face left.
    /// </summary>
    public void SaveRigPreview(string pngPath, string rigName, float pixelsPerUnit, params RigPose[] poses)
    {
        var atlas = Atlas ?? Paint();
        var skeleton = _library.Rig(rigName);
        if (skeleton is null)
        {
            return;
        }

        if (poses.Length == 0)
        {
            poses = [skeleton.CreatePose()];
        }

        var cell = (int)(3 * pixelsPerUnit);
        using var bitmap = new SKBitmap(new SKImageInfo(cell * (poses.Length + 1), cell, SKColorType.Rgba8888, SKAlphaType.Premul));
        var pageBitmaps = atlas.Pages.Select(ToBitmap).ToArray();
        var pageImages = pageBitmaps.Select(SKImage.FromBitmap).ToArray();
        var world = new Matrix4x4[skeleton.PartCount];
        using (var canvas = new SKCanvas(bitmap))
        {
            DrawBackdrop(canvas, bitmap.Width, bitmap.Height);
            using var paint = new SKPaint { IsAntialias = true };
            for (var i = 0; i <= poses.Length; i++)
            {
                var pose = poses[Math.Min(i, poses.Length - 1)];
                var root = i < poses.Length ? Matrix4x4.Identity : Matrix4x4.CreateRotationY(MathF.PI);
                skeleton.ComputeWorld(pose, root, world);
                // World units (y up) to preview pixels (y down), feet near the bottom of the cell.
                var view = new Matrix3x2(pixelsPerUnit, 0, 0, -pixelsPerUnit, (i + 0.5f) * cell, cell * 0.85f);
                foreach (var part in skeleton.DrawOrder)
                {
                    var picture = pose.Picture[part] ?? skeleton.Parts[part].Picture;
                    if (picture is null || !atlas.TryGetRegion(picture.Name, out var region))
                    {
                        continue;
                    }

                    var m = picture.PixelToLocal * RigSkeleton.Flatten(world[part]) * view;
                    canvas.SetMatrix(ToSk(m));
                    canvas.DrawImage(
                        pageImages[region.Page],
                        new SKRect(region.X, region.Y, region.X + region.Width, region.Y + region.Height),
                        new SKRect(0, 0, region.Width, region.Height),
                        new SKSamplingOptions(SKFilterMode.Linear),
                        paint);
                }

                canvas.ResetMatrix();
            }
        }

        foreach (var image in pageImages)
        {
            image.Dispose();
        }

        foreach (var b in pageBitmaps)
        {
            b.Dispose();
        }

        Save(bitmap, pngPath);
    }

    /// <summary>Paints one picture with its top-left at (x, y), clipped to its own rectangle.</summary>
    internal static void PaintPicture(SKCanvas canvas, ArtPicture picture, int x, int y, int padding)
    {
        canvas.Save();
        canvas.Translate(x, y);
        if (picture.TileX)
        {
            // A tiling picture is painted three times side by side, so whatever crosses one edge comes
            // back in at the other and the padding holds the wrapped pixels: the seam cannot show.
            canvas.ClipRect(new SKRect(-padding, 0, picture.Width + padding, picture.Height));
            for (var copy = -1; copy <= 1; copy++)
            {
                canvas.Save();
                canvas.Translate(copy * picture.Width, 0);
                PaintShapes(canvas, picture);
                canvas.Restore();
            }
        }
        else
        {
            canvas.ClipRect(new SKRect(0, 0, picture.Width, picture.Height));
            PaintShapes(canvas, picture);
        }

        canvas.Restore();
    }

    private static void PaintShapes(SKCanvas canvas, ArtPicture picture)
    {
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        using var builder = new SKPathBuilder();
        foreach (var shape in picture.Shapes)
        {
            builder.Reset();
            BuildPath(builder, shape);
            using var path = builder.Detach();
            var hasFill = shape.Fill.Kind != ArtFillKind.None;
            var hasOutline = shape.Outline.IsVisible;
            if (!hasFill && !hasOutline)
            {
                continue;
            }

            canvas.Save();
            if (!shape.Transform.IsIdentity)
            {
                canvas.Concat(ToSk(shape.Transform));
            }

            // Fill and outline fade together, so the outline's inner half does not show through the fill.
            var layered = shape.Opacity < 1 && hasFill && hasOutline;
            var alpha = layered ? 1 : shape.Opacity;
            if (layered)
            {
                using var layer = new SKPaint { Color = new SKColor(255, 255, 255, (byte)MathF.Round(shape.Opacity * 255)) };
                canvas.SaveLayer(layer);
            }

            if (hasFill)
            {
                SetFill(fill, shape.Fill, alpha);
                canvas.DrawPath(path, fill);
                fill.Shader = null;
            }

            if (hasOutline)
            {
                stroke.Color = ToSk(shape.Outline.Color.WithAlpha(alpha));
                stroke.StrokeWidth = shape.Outline.Width;
                canvas.DrawPath(path, stroke);
            }

            if (layered)
            {
                canvas.Restore();
            }

            canvas.Restore();
        }
    }

    private static void SetFill(SKPaint paint, ArtFill fill, float alpha)
    {
        if (fill.Kind == ArtFillKind.Solid)
        {
            paint.Color = ToSk(fill.Color.WithAlpha(alpha));
            return;
        }

        var colors = new SKColor[fill.Stops.Count];
        var offsets = new float[fill.Stops.Count];
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = ToSk(fill.Stops[i].Color.WithAlpha(alpha));
            offsets[i] = fill.Stops[i].Offset;
        }

        paint.Color = SKColors.White;
        paint.Shader = fill.Kind == ArtFillKind.Linear
            ? SKShader.CreateLinearGradient(ToSk(fill.Start), ToSk(fill.End), colors, offsets, SKShaderTileMode.Clamp)
            : SKShader.CreateRadialGradient(ToSk(fill.Start), fill.Radius, colors, offsets, SKShaderTileMode.Clamp);
    }

    private static void BuildPath(SKPathBuilder path, ArtShape shape)
    {
        switch (shape.Kind)
        {
            case ArtShapeKind.Rect:
            {
                var rect = SKRect.Create(shape.Position.X, shape.Position.Y, shape.Size.X, shape.Size.Y);
                if (shape.CornerRadius > 0)
                {
                    path.AddRoundRect(rect, shape.CornerRadius, shape.CornerRadius);
                }
                else
                {
                    path.AddRect(rect);
                }

                break;
            }

            case ArtShapeKind.Circle:
            case ArtShapeKind.Ellipse:
                path.AddOval(new SKRect(
                    shape.Center.X - shape.Radii.X,
                    shape.Center.Y - shape.Radii.Y,
                    shape.Center.X + shape.Radii.X,
                    shape.Center.Y + shape.Radii.Y));
                break;

            case ArtShapeKind.Polygon:
                if (shape.Points.Count > 0)
                {
                    path.MoveTo(ToSk(shape.Points[0]));
                    for (var i = 1; i < shape.Points.Count; i++)
                    {
                        path.LineTo(ToSk(shape.Points[i]));
                    }

                    path.Close();
                }

                break;

            default:
                foreach (var c in shape.Path!.Commands)
                {
                    switch (c.Verb)
                    {
                        case PathVerb.Move: path.MoveTo(ToSk(c.End)); break;
                        case PathVerb.Line: path.LineTo(ToSk(c.End)); break;
                        case PathVerb.Quad: path.QuadTo(ToSk(c.Control1), ToSk(c.End)); break;
                        case PathVerb.Cubic: path.CubicTo(ToSk(c.Control1), ToSk(c.Control2), ToSk(c.End)); break;
                        case PathVerb.Arc:
                            path.ArcTo(
                                c.Radii.X,
                                c.Radii.Y,
                                c.Rotation,
                                c.LargeArc ? SKPathArcSize.Large : SKPathArcSize.Small,
                                c.Sweep ? SKPathDirection.Clockwise : SKPathDirection.CounterClockwise,
                                c.End.X,
                                c.End.Y);
                            break;
                        default: path.Close(); break;
                    }
                }

                break;
        }
    }

    private sealed record Placed(ArtPicture Picture, int Page, int X, int Y);

    private List<Placed> Pack(out List<(int Width, int Height)> pageSizes)
    {
        var pictures = _library.PictureList
            .OrderByDescending(p => p.Height)
            .ThenByDescending(p => p.Width)
            .ThenBy(p => p.Name, StringComparer.Ordinal)
            .ToList();
        var widest = pictures.Count == 0 ? 1 : pictures.Max(p => p.Width) + (2 * _padding);
        var pageWidth = Math.Min(_maxPageSize, Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)widest)));
        var packers = new List<SkylinePacker>();
        var placed = new List<Placed>(pictures.Count);
        foreach (var picture in pictures)
        {
            var w = Math.Min(picture.Width + (2 * _padding), pageWidth);
            var h = Math.Min(picture.Height + (2 * _padding), _maxPageSize);
            var page = -1;
            int x = 0, y = 0;
            for (var i = 0; i < packers.Count && page < 0; i++)
            {
                if (packers[i].TryPlace(w, h, out x, out y))
                {
                    page = i;
                }
            }

            if (page < 0)
            {
                packers.Add(new SkylinePacker(pageWidth, _maxPageSize));
                page = packers.Count - 1;
                packers[page].TryPlace(w, h, out x, out y);
            }

            placed.Add(new Placed(picture, page, x, y));
        }

        pageSizes = [.. packers.Select(p => (p.Width, Math.Max(4, (p.UsedHeight + 3) & ~3)))];
        return placed;
    }

    // Repeats the first and last rows of a tiling picture into the padding above and below, so
    // filtering at its top and bottom edges does not fade into the transparent gap.
    private static void ExtrudeRows(SKBitmap bitmap, int x, int top, int width, int height, int padding)
    {
        var span = MemoryMarshalSpan(bitmap);
        var stride = bitmap.RowBytes;
        for (var i = 1; i <= padding; i++)
        {
            CopyRow(span, stride, x, width, top, top - i, bitmap.Height);
            CopyRow(span, stride, x, width, top + height - 1, top + height - 1 + i, bitmap.Height);
        }
    }

    private static void CopyRow(Span<byte> pixels, int stride, int x, int width, int fromRow, int toRow, int rows)
    {
        if (toRow < 0 || toRow >= rows)
        {
            return;
        }

        pixels.Slice((fromRow * stride) + (x * 4), width * 4).CopyTo(pixels.Slice((toRow * stride) + (x * 4), width * 4));
    }

    private static unsafe Span<byte> MemoryMarshalSpan(SKBitmap bitmap) =>
        new((void*)bitmap.GetPixels(), bitmap.RowBytes * bitmap.Height);

    private static byte[] ReadStraightAlpha(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            bitmap.PeekPixels().ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0);
        }
        finally
        {
            handle.Free();
        }

        return pixels;
    }

    private static SKBitmap ToBitmap(AtlasPage page)
    {
        var bitmap = new SKBitmap(new SKImageInfo(page.Width, page.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(page.Pixels, 0, bitmap.GetPixels(), page.Pixels.Length);
        return bitmap;
    }

    private static void DrawBackdrop(SKCanvas canvas, int width, int height)
    {
        // A two-tone checker shows both transparency and dark outlines.
        canvas.Clear(new SKColor(0x8a, 0x94, 0xa6));
        using var paint = new SKPaint { Color = new SKColor(0x9c, 0xa6, 0xb6) };
        for (var y = 0; y < height; y += 16)
        {
            for (var x = ((y / 16) % 2) * 16; x < width; x += 32)
            {
                canvas.DrawRect(x, y, 16, 16, paint);
            }
        }
    }

    private static void Save(SKBitmap bitmap, string pngPath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(pngPath);
        data.SaveTo(file);
    }

    private static SKPoint ToSk(Vector2 v) => new(v.X, v.Y);

    private static SKColor ToSk(ArtColor c) => new(c.R, c.G, c.B, c.A);

    private static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
}
