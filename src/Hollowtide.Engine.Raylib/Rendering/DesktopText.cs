using System.Numerics;
using System.Text;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Raylib_cs;
using Color = Hollowtide.Engine.Widgets.Color;

namespace Hollowtide.Engine.Raylib.Rendering;

/// <summary>
/// Text in Raylib's built-in font: drawing from cached native buffers, and measuring from the font's own
/// glyph advances in managed code, so laying out a label needs neither a native call nor an allocation.
/// The font is a 10-pixel bitmap font; sizes in whole multiples of 10 draw crisp.
/// </summary>
public sealed unsafe class DesktopText : ITextMeasurer, IDisposable
{
    private readonly float[] _advance = new float[256];
    private readonly Texture2D _premultiplied;
    private Font _font;

    /// <summary>Reads the built-in font's glyphs. Needs an open window.</summary>
    public DesktopText()
    {
        _font = Raylib_cs.Raylib.GetFontDefault();
        BaseSize = Math.Max(1, _font.BaseSize);
        // The built-in font keeps its clear texels white; everything on screen blends premultiplied, so it
        // draws from a premultiplied copy of its texture (Raylib's own stays as it is).
        var image = Raylib_cs.Raylib.LoadImageFromTexture(_font.Texture);
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.ImageAlphaPremultiply(ref image);
        _premultiplied = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        _font.Texture = _premultiplied;
        for (var codepoint = 0; codepoint < _advance.Length; codepoint++)
        {
            _advance[codepoint] = GlyphAdvance(codepoint);
        }
    }

    public NativeTextCache Cache { get; } = new();

    /// <summary>The font's own pixel height.</summary>
    public int BaseSize { get; }

    /// <summary>Space between letters at a size, as Raylib's own text drawing uses.</summary>
    public static float Spacing(float fontSize) => fontSize / 10f;

    /// <summary>
    /// Draws one line with its top-left corner at <paramref name="position"/>, in the current projection's
    /// units. The font is premultiplied: pass a premultiplied tint and draw with premultiplied blending.
    /// </summary>
    public void Draw(string text, Vector2 position, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f)
        {
            return;
        }

        var (r, g, b, a) = color.ToBytes();
        Raylib_cs.Raylib.DrawTextEx(_font, Cache.Get(text), position, fontSize, Spacing(fontSize), new Raylib_cs.Color(r, g, b, a));
    }

    /// <summary>Width of one line at <paramref name="fontSize"/>, exactly as <see cref="Draw"/> will lay it out.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var sum = 0f;
        var count = 0;
        var rest = text;
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
            }

            rest = rest[Math.Max(1, used)..];
            var replacement = NativeTextCache.Replacement(rune.Value);
            if (replacement is null)
            {
                if (rune.Value < 32)
                {
                    continue;
                }

                sum += rune.Value < _advance.Length ? _advance[rune.Value] : _advance['?'];
                count++;
                continue;
            }

            foreach (var c in replacement)
            {
                sum += c < _advance.Length ? _advance[c] : _advance['?'];
                count++;
            }
        }

        return count == 0 ? 0f : (sum * fontSize / BaseSize) + ((count - 1) * Spacing(fontSize));
    }

    /// <summary>Distance from one line's top to the next one's.</summary>
    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    /// <summary>Line height over font size; the glyphs sit in the middle of the line.</summary>
    public const float LineHeightFactor = 1.2f;

    public void Dispose()
    {
        Cache.Dispose();
        Raylib_cs.Raylib.UnloadTexture(_premultiplied);
    }

    private float GlyphAdvance(int codepoint)
    {
        var index = Raylib_cs.Raylib.GetGlyphIndex(_font, codepoint);
        if ((uint)index >= (uint)_font.GlyphCount)
        {
            return 0f;
        }

        var glyph = _font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width + glyph.OffsetX;
    }
}
