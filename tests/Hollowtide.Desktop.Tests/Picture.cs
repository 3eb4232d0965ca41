using SkiaSharp;

namespace Hollowtide.Desktop.Tests;

/// <summary>A screenshot read back for the smoke test: its size, its colours and where they fall.</summary>
public sealed class Picture(SKBitmap bitmap) : IDisposable
{
    public int Width => bitmap.Width;

    public int Height => bitmap.Height;

    public static Picture Read(string path) =>
        new(SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a picture"));

    /// <summary>Distinct colours in the whole picture, and the share of the commonest.</summary>
    public (int Distinct, double Commonest) Colours()
    {
        var counts = new Dictionary<SKColor, int>();
        foreach (var pixel in bitmap.Pixels)
        {
            counts[pixel] = counts.GetValueOrDefault(pixel) + 1;
        }

        return (counts.Count, (double)counts.Values.Max() / (Width * Height));
    }

    /// <summary>The share of pixels in rows <paramref name="fromY"/>..<paramref name="toY"/> that match <paramref name="match"/>.</summary>
    public double Share(int fromY, int toY, Func<SKColor, bool> match)
    {
        var hits = 0;
        for (var y = fromY; y < toY; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                hits += match(bitmap.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return (double)hits / (Width * (toY - fromY));
    }

    /// <summary>
    /// The runs of neighbouring columns, at least <paramref name="minWidth"/> wide, that hold a matching
    /// pixel in rows <paramref name="fromY"/>..<paramref name="toY"/>: side-by-side buttons are one run each.
    /// </summary>
    public int ColumnRuns(int fromY, int toY, int minWidth, Func<SKColor, bool> match)
    {
        var runs = 0;
        var width = 0;
        for (var x = 0; x <= Width; x++)
        {
            var hit = false;
            for (var y = fromY; y < toY && x < Width && !hit; y++)
            {
                hit = match(bitmap.GetPixel(x, y));
            }

            if (hit)
            {
                width++;
                continue;
            }

            runs += width >= minWidth ? 1 : 0;
            width = 0;
        }

        return runs;
    }

    /// <summary>The share of pixels that differ from the same pixel of <paramref name="other"/>.</summary>
    public double DifferenceFrom(Picture other)
    {
        var differ = 0;
        var mine = bitmap.Pixels;
        var theirs = other.Pixels();
        for (var i = 0; i < mine.Length; i++)
        {
            differ += mine[i] != theirs[i] ? 1 : 0;
        }

        return (double)differ / mine.Length;
    }

    private SKColor[] Pixels() => bitmap.Pixels;

    public void Dispose() => bitmap.Dispose();
}
