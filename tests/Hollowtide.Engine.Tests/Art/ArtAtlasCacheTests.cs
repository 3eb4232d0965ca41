/*
 * Tests the file cache for a packed atlas: what is written under a key must read back the same,
 * and a wrong key or a damaged file must give null instead of an atlas. Each test works in its own
 * temporary folder, removed by Dispose. SmallAtlas supplies the data, Flip spoils one byte of the
 * stored file, and the key test edits an art file to see the key change.
 */
using Hollowtide.Engine.Art;

namespace Hollowtide.Engine.Tests.Art;

public sealed class ArtAtlasCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hollowtide-atlas-").FullName;

    /// <summary>
    /// The cache folder does not exist at first, so TryWrite has to create it.
    /// </summary>
    private string CachePath => Path.Combine(_folder, "cache", "atlas.bin");

    private static ArtAtlas SmallAtlas()
    {
        var pixels = new byte[16 * 8 * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The cast wraps at 256, so 37 * 7 = 259 is stored as 3; the varied bytes reveal
            // pixels that moved.
            pixels[i] = (byte)(i * 7);
        }

        return new ArtAtlas(
            [new AtlasPage(16, 8, pixels), new AtlasPage(4, 4, new byte[64])],
            new Dictionary<string, AtlasRegion> { ["coin"] = new(0, 2, 2, 5, 4), ["dot"] = new(1, 0, 0, 1, 1) });
    }

    [Fact]
    public void A_kept_atlas_reads_back_as_written_under_its_key_only()
    {
        var cache = new ArtAtlasCache(CachePath);
        var atlas = SmallAtlas();
        Assert.True(cache.TryWrite([1, 2, 3], atlas));

        var read = cache.TryRead([1, 2, 3])!;
        Assert.Equal(atlas.Regions.OrderBy(static r => r.Key), read.Regions.OrderBy(static r => r.Key));
        Assert.Equal(atlas.Pages.Select(static p => (p.Width, p.Height)), read.Pages.Select(static p => (p.Width, p.Height)));
        Assert.Equal(atlas.Pages[0].Pixels, read.Pages[0].Pixels);
        Assert.Null(cache.TryRead([1, 2, 4]));
        // No other file may stay behind in the folder after a write.
        Assert.Equal(["atlas.bin"], Directory.GetFiles(Path.GetDirectoryName(CachePath)!).Select(Path.GetFileName));
    }

    public static TheoryData<string> Damage() => ["missing", "empty", "cut in the pixels", "cut in the header", "a pixel changed", "a size changed", "the check changed", "garbage"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_not_used_and_is_written_anew(string damage)
    {
        var cache = new ArtAtlasCache(CachePath);
        Assert.True(cache.TryWrite([9], SmallAtlas()));
        var bytes = File.ReadAllBytes(CachePath);
        // The offsets rely on the layout TryWrite gives the file and need another look when it
        // changes. A name without an arm here ends up as garbage data.
        byte[]? damaged = damage switch
        {
            "missing" => null,
            "empty" => [],
            "cut in the pixels" => bytes[..(bytes.Length - 100)],
            "cut in the header" => bytes[..30],
            "a pixel changed" => Flip(bytes, bytes.Length - 200),
            "a size changed" => Flip(bytes, 40),
            "the check changed" => Flip(bytes, bytes.Length - 1),
            _ => [.. Enumerable.Range(0, 5000).Select(static i => (byte)(i * 31 + 7))],
        };
        if (damaged is null)
        {
            File.Delete(CachePath);
        }
        else
        {
            File.WriteAllBytes(CachePath, damaged);
        }

        Assert.Null(cache.TryRead([9]));
        Assert.True(cache.TryWrite([9], SmallAtlas()));
        Assert.NotNull(cache.TryRead([9]));
    }

    [Fact]
    public void The_key_follows_the_art_files()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "art"));
        File.WriteAllText(Path.Combine(content, "art", "coin.json"), "{ }");
        var first = ArtAtlasCache.KeyOf(content);

        Assert.Equal(first, ArtAtlasCache.KeyOf(content));
        File.WriteAllText(Path.Combine(content, "art", "coin.json"), "{  }");
        Assert.NotEqual(first, ArtAtlasCache.KeyOf(content));
        // Padding is part of the key, so an atlas packed with a different padding is not taken for
        // this one.
        Assert.NotEqual(ArtAtlasCache.KeyOf(content), ArtAtlasCache.KeyOf(content, padding: 3));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        // XOR with a nonzero value changes the byte whatever it was, while a fixed value might
        // already be there.
        copy[at] ^= 0x5a;
        return copy;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
