/*
 * Checks the cache that turns strings into native UTF-8 buffers for drawing: equal text shares a
 * buffer, repeated drawing allocates nothing, and buffers of idle texts are reused. Get looks a
 * text up or encodes it, and EndFrame marks the passing of a frame, by which idleness is counted.
 * Each test gets its own cache, and Dispose releases it afterwards.
 */
using System.Runtime.InteropServices;
using System.Text;
using Hollowtide.Engine.Raylib.Rendering;

namespace Hollowtide.Desktop.Tests;

public sealed unsafe class NativeTextCacheTests : IDisposable
{
    private readonly NativeTextCache _cache = new(idleFrames: 10);

    public void Dispose() => _cache.Dispose();

    private static string Read(sbyte* text) => Marshal.PtrToStringUTF8((nint)text)!;

    [Fact]
    public void Same_text_gives_the_same_buffer_whether_the_same_instance_or_not()
    {
        var label = "Wave 3";
        var first = _cache.Get(label);
        // Built at run time, so it is equal to the label but a different instance; a match by
        // reference alone would miss it.
        var rebuilt = new StringBuilder("Wave ").Append(3).ToString();

        Assert.True(first == _cache.Get(label));
        Assert.True(first == _cache.Get(rebuilt));
        Assert.True(first != _cache.Get("Wave 4"));
        Assert.Equal("Wave 3", Read(first));
        Assert.Equal(2, _cache.Count);
    }

    [Fact]
    public void Drawing_a_cached_label_every_frame_allocates_nothing()
    {
        var label = "Coins: 120";
        _cache.Get(label);
        var rebuilt = string.Concat("Coins: ", "120");
        var native = _cache.NativeAllocations;
        var fewest = AllocationMeter.LeastBytesPerWindow(() =>
        {
            for (var frame = 0; frame < 100; frame++)
            {
                _cache.Get(label);
                _cache.Get(rebuilt);
                _cache.EndFrame();
            }
        }, windows: 5);

        Assert.Equal(0, fewest);
        Assert.Equal(native, _cache.NativeAllocations);
    }

    /// <summary>
    /// One character may become several (€ gives EUR) or none (\r), and one without a plain form
    /// becomes a single question mark. EncodedLength must count the bytes after this change,
    /// without the terminator: 2 for 日本, not 6.
    /// </summary>
    [Theory]
    [InlineData("¿Qué pasó? Ação, garçon, Über", "¿Qué pasó? Ação, garçon, Über")]
    [InlineData("l’œuvre « d’art » …", "l'oeuvre « d'art » ...")]
    [InlineData("“Œil” – Ÿ — 5 €", "\"OEil\" - Y - 5 EUR")]
    [InlineData("tab\there\r\nnext", "tab here\nnext")]
    [InlineData("日本", "??")]
    [InlineData("", "")]
    public void Letters_outside_the_font_become_their_plain_forms(string text, string expected)
    {
        Assert.Equal(expected, Read(_cache.Get(text)));
        Assert.Equal(Encoding.UTF8.GetByteCount(expected), NativeTextCache.EncodedLength(text));
    }

    [Fact]
    public void Texts_no_longer_drawn_give_their_buffers_to_new_ones()
    {
        for (var score = 0; score < 50; score++)
        {
            // A score that changes every frame: each text is drawn once and then never again.
            _cache.Get("Score " + score);
            _cache.EndFrame();
        }

        // The pool has reached its working size by now. From 100 on the texts are a character
        // longer, and reused buffers must still hold them without a new allocation.
        var grownTo = _cache.NativeAllocations;
        for (var score = 50; score < 500; score++)
        {
            _cache.Get("Score " + score);
            _cache.EndFrame();
        }

        Assert.True(_cache.Count <= 25, $"{_cache.Count} texts still held");
        Assert.Equal(grownTo, _cache.NativeAllocations);
        var kept = _cache.Get("Score 499");
        Assert.Equal("Score 499", Read(kept));
    }
}
