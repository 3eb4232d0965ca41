using System.Runtime.InteropServices;
using System.Text;
using System.Numerics;

namespace Hollowtide.Engine.Raylib.Rendering;

/// <summary>
/// Texts as the native, zero-terminated UTF-8 buffers Raylib draws, made once per text and kept while
/// in use, so a label drawn every frame costs a lookup and no allocation, managed or native. Buffers of
/// texts unused for a while go back to a spare list and are reused for new texts (a score that changes).
/// Characters the built-in font lacks become their nearest plain forms ("’" → "'", "œ" → "oe", "…" → "...").
/// </summary>
public sealed unsafe class NativeTextCache : IDisposable
{
    private const int MaxSpares = 256;

    private readonly Dictionary<object, Entry> _byInstance = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Entry> _byContent = new(StringComparer.Ordinal);
    private readonly Stack<Entry> _spares = new();
    private readonly List<string> _expired = [];
    private long _frame;

    /// <param name="idleFrames">Frames a text may go unused before its buffer is given back.</param>
    public NativeTextCache(int idleFrames = 120) => IdleFrames = Math.Max(1, idleFrames);

    public int IdleFrames { get; }

    /// <summary>Texts held now.</summary>
    public int Count => _byContent.Count;

    /// <summary>How many native buffers were ever allocated (grown buffers count again).</summary>
    public long NativeAllocations { get; private set; }

    /// <summary>Native bytes ever allocated.</summary>
    public long NativeBytesAllocated { get; private set; }

    /// <summary>The zero-terminated UTF-8 form of <paramref name="text"/>, valid until it has gone unused for <see cref="IdleFrames"/> frames.</summary>
    public sbyte* Get(string text)
    {
        if (!_byInstance.TryGetValue(text, out var entry))
        {
            if (!_byContent.TryGetValue(text, out entry))
            {
                entry = Create(text);
                _byContent.Add(text, entry);
                // Only the first instance is remembered: a text rebuilt each frame is found by content.
                _byInstance.Add(text, entry);
            }
        }

        entry.LastUsed = _frame;
        return (sbyte*)entry.Buffer;
    }

    /// <summary>Advances the frame clock; now and then gives back the buffers of texts no longer drawn.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % IdleFrames != 0)
        {
            return;
        }

        foreach (var (key, entry) in _byContent)
        {
            if (_frame - entry.LastUsed > IdleFrames)
            {
                _expired.Add(key);
            }
        }

        foreach (var key in _expired)
        {
            var entry = _byContent[key];
            _byContent.Remove(key);
            _byInstance.Remove(entry.Instance);
            Retire(entry);
        }

        _expired.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _byContent.Values)
        {
            NativeMemory.Free(entry.Buffer);
        }

        while (_spares.TryPop(out var spare))
        {
            NativeMemory.Free(spare.Buffer);
        }

        _byContent.Clear();
        _byInstance.Clear();
    }

    /// <summary>The bytes the font will be given for <paramref name="text"/>, without the terminator.</summary>
    public static int EncodedLength(string text) => Encode(text, default);

    private Entry Create(string text)
    {
        var length = Encode(text, default);
        var entry = _spares.Count > 0 ? _spares.Pop() : new Entry();
        if (entry.Capacity < length + 1)
        {
            NativeMemory.Free(entry.Buffer);
            // Room to spare, so the buffer can serve a slightly longer text next time.
            entry.Capacity = Math.Max(32, (int)BitOperations.RoundUpToPowerOf2((uint)(length + 1)));
            entry.Buffer = (byte*)NativeMemory.Alloc((nuint)entry.Capacity);
            NativeAllocations++;
            NativeBytesAllocated += entry.Capacity;
        }

        Encode(text, new Span<byte>(entry.Buffer, entry.Capacity));
        entry.Buffer[length] = 0;
        entry.Instance = text;
        return entry;
    }

    private void Retire(Entry entry)
    {
        entry.Instance = "";
        if (_spares.Count < MaxSpares)
        {
            _spares.Push(entry);
        }
        else
        {
            NativeMemory.Free(entry.Buffer);
        }
    }

    /// <summary>Writes the font-ready UTF-8 of <paramref name="text"/> into <paramref name="output"/> (when not empty); returns its length.</summary>
    private static int Encode(string text, Span<byte> output)
    {
        var length = 0;
        Span<byte> scratch = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            var replacement = Replacement(rune.Value);
            if (replacement is null)
            {
                if (rune.Value >= 32 || rune.Value == '\n')
                {
                    length = Append(rune, output, length, scratch);
                }

                continue;
            }

            foreach (var plain in replacement.EnumerateRunes())
            {
                length = Append(plain, output, length, scratch);
            }
        }

        return length;
    }

    private static int Append(Rune rune, Span<byte> output, int length, Span<byte> scratch)
    {
        var n = rune.EncodeToUtf8(scratch);
        if (!output.IsEmpty)
        {
            scratch[..n].CopyTo(output[length..]);
        }

        return length + n;
    }

    /// <summary>
    /// The built-in font has printable ASCII and Latin-1 (every accented letter of English, Spanish,
    /// French and Portuguese but œ and Ÿ); typographic marks are set in their plain forms.
    /// </summary>
    internal static string? Replacement(int codepoint) => codepoint switch
    {
        '\t' => " ",
        '\u2018' or '\u2019' or '\u201A' or '\u2032' => "'",
        '\u201C' or '\u201D' or '\u201E' or '\u2033' => "\"",
        '\u2026' => "...",
        '\u2010' or '\u2011' or '\u2012' or '\u2013' or '\u2014' or '\u2212' => "-",
        '\u0153' => "oe",
        '\u0152' => "OE",
        '\u0178' => "Y",
        '\u20AC' => "EUR",
        '\u2022' => "\u00B7",
        '\u00A0' or '\u2009' or '\u200A' or '\u202F' or '\u2007' => " ",
        > 0xFF => "?",
        _ => null,
    };

    private sealed class Entry
    {
        public byte* Buffer;
        public int Capacity;
        public long LastUsed;
        public string Instance = "";
    }
}
