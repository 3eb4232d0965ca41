namespace Hollowtide.Engine.Widgets;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Measures text in the font the renderer draws with; sizes are pixels.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance from one line's top to the next one's.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// A stand-in for headless runs: every character is 0.55 of the font size wide and lines are 1.2 sizes apart,
/// close to the desktop font's proportions. The desktop backend swaps in its real measurements.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.55f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>One laid-out line: its text and where it starts, in pixels from the top-left of the label's rectangle.</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);

/// <summary>A label's text broken into lines for one rectangle and font size; rebuilt only when one of them changes.</summary>
public sealed class TextLayout
{
    internal readonly List<TextLine> lines = [];

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The font size chosen (after best fit), in canvas units.</summary>
    public int FontSize { get; internal set; }

    /// <summary>The font size in screen pixels.</summary>
    public float ScreenFontSize { get; internal set; }

    /// <summary>Height of all lines together, in pixels.</summary>
    public float Height { get; internal set; }

    /// <summary>False when the text runs out of the rectangle (it is drawn anyway).</summary>
    public bool Fits { get; internal set; }
}

/// <summary>
/// Text in a colour and size, aligned in one of nine ways inside its rectangle, wrapped at spaces (long words
/// break anywhere), and optionally shrunk to fit. Labels do not catch presses unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    public string text = "";

    /// <summary>In canvas units.</summary>
    public int fontSize = 14;

    public TextAlignment alignment = TextAlignment.UpperLeft;
    public bool wrap = true;

    /// <summary>Picks the largest size from <see cref="bestFitMinSize"/> to <see cref="bestFitMaxSize"/> at which the text fits.</summary>
    public bool bestFit;

    public int bestFitMinSize = 10;
    public int bestFitMaxSize = 40;

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1f;

    private readonly TextLayout _layout = new();
    private readonly List<TextLine> _scratch = [];
    private LayoutKey _key;
    private bool _hasLayout;

    public Label() => raycastTarget = false;

    /// <summary>The layout for the label's current rectangle, using the game's text measurer.</summary>
    public TextLayout Layout()
    {
        var frame = RectWidget.FrameOf(GameObject);
        var measurer = GameObject.Runtime?.GetSystem<WidgetSystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        return LayoutFor(frame.ScreenRect, frame.Scale.Y, measurer);
    }

    /// <summary>The layout inside <paramref name="screenRect"/> at <paramref name="canvasScale"/> pixels per canvas unit.</summary>
    public TextLayout LayoutFor(Rect screenRect, float canvasScale, ITextMeasurer measurer)
    {
        var key = new LayoutKey(text ?? "", fontSize, alignment, wrap, bestFit, bestFitMinSize, bestFitMaxSize, lineSpacing,
            screenRect.Width, screenRect.Height, canvasScale, measurer);
        if (_hasLayout && key == _key)
        {
            return _layout;
        }

        _key = key;
        _hasLayout = true;
        Build(key);
        return _layout;
    }

    private void Build(in LayoutKey key)
    {
        var size = Math.Max(1, key.FontSize);
        if (key.BestFit)
        {
            var low = Math.Max(1, Math.Min(key.MinSize, key.MaxSize));
            var high = Math.Max(low, key.MaxSize);
            size = low;
            while (low <= high)
            {
                var mid = (low + high) / 2;
                if (Fits(key, mid))
                {
                    size = mid;
                    low = mid + 1;
                }
                else
                {
                    high = mid - 1;
                }
            }
        }

        var pixels = size * key.Scale;
        var lineHeight = key.Measurer.LineHeight(pixels) * key.Spacing;
        _layout.lines.Clear();
        var width = Wrap(key, pixels, _layout.lines);
        var count = _layout.lines.Count;
        var height = count * lineHeight;
        _layout.FontSize = size;
        _layout.ScreenFontSize = pixels;
        _layout.Height = height;
        _layout.Fits = height <= key.Height + 0.01f && (key.Wrap || width <= key.Width + 0.01f);

        var column = (int)key.Alignment % 3;
        var row = (int)key.Alignment / 3;
        var top = row switch
        {
            0 => 0f,
            1 => (key.Height - height) * 0.5f,
            _ => key.Height - height,
        };
        for (var i = 0; i < count; i++)
        {
            var line = _layout.lines[i];
            var x = column switch
            {
                0 => 0f,
                1 => (key.Width - line.Width) * 0.5f,
                _ => key.Width - line.Width,
            };
            _layout.lines[i] = line with { X = x, Y = top + i * lineHeight };
        }
    }

    private bool Fits(in LayoutKey key, int size)
    {
        var pixels = size * key.Scale;
        var lines = _scratch;
        lines.Clear();
        var width = Wrap(key, pixels, lines);
        var height = lines.Count * key.Measurer.LineHeight(pixels) * key.Spacing;
        return height <= key.Height + 0.01f && width <= key.Width + 0.01f;
    }

    /// <summary>Breaks the text into lines (with X and Y left at 0); returns the widest line's width.</summary>
    private static float Wrap(in LayoutKey key, float pixels, List<TextLine> into)
    {
        var text = key.Text;
        var measurer = key.Measurer;
        var widest = 0f;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var paragraphEnd = end;
            if (paragraphEnd > start && text[paragraphEnd - 1] == '\r')
            {
                paragraphEnd--;
            }

            if (!key.Wrap)
            {
                widest = Math.Max(widest, Add(text, start, paragraphEnd - start, measurer, pixels, into));
            }
            else
            {
                widest = Math.Max(widest, WrapParagraph(text, start, paragraphEnd, key.Width, measurer, pixels, into));
            }

            if (end >= text.Length)
            {
                break;
            }

            start = end + 1;
        }

        return widest;
    }

    private static float WrapParagraph(string text, int start, int end, float maxWidth, ITextMeasurer measurer, float pixels, List<TextLine> into)
    {
        var widest = 0f;
        if (start == end)
        {
            Add(text, start, 0, measurer, pixels, into);
            return 0f;
        }

        var lineStart = start;
        while (lineStart < end)
        {
            // Take whole words while they fit; the first word of a line may be broken if it alone is too wide.
            var lineEnd = lineStart;
            var scan = lineStart;
            while (scan < end)
            {
                var wordEnd = scan;
                while (wordEnd < end && text[wordEnd] == ' ')
                {
                    wordEnd++;
                }

                while (wordEnd < end && text[wordEnd] != ' ')
                {
                    wordEnd++;
                }

                if (measurer.MeasureWidth(text.AsSpan(lineStart, wordEnd - lineStart).TrimEnd(' '), pixels) <= maxWidth + 0.01f)
                {
                    lineEnd = wordEnd;
                    scan = wordEnd;
                    continue;
                }

                break;
            }

            if (lineEnd == lineStart)
            {
                // Not even one word fits: break it at the last character that fits (at least one).
                lineEnd = lineStart + 1;
                while (lineEnd < end && text[lineEnd] != ' '
                    && measurer.MeasureWidth(text.AsSpan(lineStart, lineEnd + 1 - lineStart), pixels) <= maxWidth + 0.01f)
                {
                    lineEnd++;
                }
            }

            var length = lineEnd - lineStart;
            while (length > 0 && text[lineStart + length - 1] == ' ')
            {
                length--;
            }

            widest = Math.Max(widest, Add(text, lineStart, length, measurer, pixels, into));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }

        return widest;
    }

    private static float Add(string text, int start, int length, ITextMeasurer measurer, float pixels, List<TextLine> into)
    {
        var width = measurer.MeasureWidth(text.AsSpan(start, length), pixels);
        var lineText = start == 0 && length == text.Length ? text : text.Substring(start, length);
        into.Add(new TextLine(lineText, 0f, 0f, width));
        return width;
    }

    private readonly record struct LayoutKey(string Text, int FontSize, TextAlignment Alignment, bool Wrap, bool BestFit, int MinSize, int MaxSize,
        float Spacing, float Width, float Height, float Scale, ITextMeasurer Measurer);
}
