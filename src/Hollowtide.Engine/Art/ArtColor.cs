using System.Globalization;

namespace Hollowtide.Engine.Art;

/// <summary>A straight (not premultiplied) 8-bit RGBA colour, written in content as "#rrggbb" or "#rrggbbaa".</summary>
public readonly record struct ArtColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly ArtColor Transparent = new(0, 0, 0, 0);
    public static readonly ArtColor White = new(255, 255, 255);
    public static readonly ArtColor Black = new(0, 0, 0);

    /// <summary>Packs as 0xRRGGBBAA, the order the text form uses.</summary>
    public uint Packed => ((uint)R << 24) | ((uint)G << 16) | ((uint)B << 8) | A;

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; anything else is rejected.</summary>
    public static bool TryParse(string text, out ArtColor color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (text.Length == 7)
        {
            value = (value << 8) | 0xFF;
        }

        color = new ArtColor((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>The same colour with its alpha scaled, for opacity.</summary>
    public ArtColor WithAlpha(float scale) =>
        this with { A = (byte)Math.Clamp(MathF.Round(A * scale), 0, 255) };

    public override string ToString() => A == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{R:x2}{G:x2}{B:x2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{R:x2}{G:x2}{B:x2}{A:x2}");
}
