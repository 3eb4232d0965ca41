using System.Globalization;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Rendering;

/// <summary>Colours as text ("#rrggbb", "#rrggbbaa" and the short forms) and as 8-bit channels.</summary>
public static class ColorText
{
    /// <summary>
    /// Parses "#rgb", "#rgba", "#rrggbb" or "#rrggbbaa" (the "#" may be left out, letters in either case).
    /// False, with <paramref name="color"/> white, for anything else.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        color = Color.White;
        text = text.Trim();
        if (text.Length > 0 && text[0] == '#')
        {
            text = text[1..];
        }

        if (text.Length is not (3 or 4 or 6 or 8)
            || !uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        color = text.Length switch
        {
            3 => FromNibbles(value >> 8, value >> 4, value, 0xF),
            4 => FromNibbles(value >> 12, value >> 8, value >> 4, value),
            6 => FromBytes((byte)(value >> 16), (byte)(value >> 8), (byte)value),
            _ => FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value),
        };
        return true;
    }

    /// <summary>Parses a colour written in code; a malformed one is a programming error.</summary>
    public static Color Hex(string text) =>
        TryParse(text, out var color) ? color : throw new FormatException($"'{text}' is not a colour; expected #rgb, #rgba, #rrggbb or #rrggbbaa");

    /// <summary>From 8-bit channels (0..255).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channels clamped to 0..1 and rounded to 8 bits.</summary>
    public static (byte R, byte G, byte B, byte A) ToBytes(this Color color) =>
        (ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>"#rrggbb", or "#rrggbbaa" when not opaque.</summary>
    public static string ToHex(this Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return a == 255
            ? string.Create(CultureInfo.InvariantCulture, $"#{r:x2}{g:x2}{b:x2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{r:x2}{g:x2}{b:x2}{a:x2}");
    }

    private static byte ToByte(float channel) => (byte)MathF.Round((float.IsFinite(channel) ? Math.Clamp(channel, 0f, 1f) : 0f) * 255f);

    private static Color FromNibbles(uint r, uint g, uint b, uint a) =>
        FromBytes((byte)((r & 0xF) * 17), (byte)((g & 0xF) * 17), (byte)((b & 0xF) * 17), (byte)((a & 0xF) * 17));
}
