using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using SkiaSharp;

namespace Hollowtide.Engine.Art;

/// <summary>
/// A painted atlas kept in a file, keyed by a hash of the art files and of the painter (its build and
/// SkiaSharp's), so that a start whose art has not changed reads the pages instead of painting them.
/// A file that is missing, made from other art or by another painter, cut short or damaged is not
/// used: reading it gives null, and the caller paints and writes it anew. Never throws.
/// </summary>
public sealed class ArtAtlasCache(string path)
{
    private const string Format = "Hollowtide art atlas 1";
    private const int MaxPages = 64;

    public string Path { get; } = path;

    /// <summary>The key of the art under <paramref name="contentRoot"/>, as <see cref="ArtLibrary.Load"/> reads it, painted by this painter.</summary>
    public static byte[] KeyOf(string contentRoot, int padding = ArtPainter.DefaultPadding, int maxPageSize = ArtPainter.DefaultMaxPageSize)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Add(hash, Format);
        Add(hash, typeof(ArtPainter).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add(hash, typeof(SKCanvas).Assembly.GetName().Version?.ToString() ?? "");
        Add(hash, $"{padding} {maxPageSize}");
        var folder = System.IO.Path.Combine(contentRoot, "art");
        try
        {
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                Add(hash, System.IO.Path.GetFileName(file));
                var bytes = File.ReadAllBytes(file);
                hash.AppendData(BitConverter.GetBytes(bytes.Length));
                hash.AppendData(bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Art that cannot be read has no key worth keeping: one that matches nothing.
            Add(hash, Guid.NewGuid().ToString());
        }

        return hash.GetHashAndReset();
    }

    /// <summary>The atlas kept under <paramref name="key"/>, or null when there is none, or none sound.</summary>
    public ArtAtlas? TryRead(byte[] key)
    {
        try
        {
            var bytes = File.ReadAllBytes(Path);
            return Decode(bytes, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="atlas"/> holds every picture of <paramref name="library"/> at its size: a kept atlas must, to stand in for painting it.</summary>
    public static bool Fits(ArtAtlas atlas, ArtLibrary library) =>
        atlas.Regions.Count == library.PictureList.Count
        && library.PictureList.All(p => atlas.TryGetRegion(p.Name, out var r)
            && (uint)r.Page < (uint)atlas.Pages.Count
            && (r.Width, r.Height) == (p.Width, p.Height)
            && r.X >= 0 && r.Y >= 0 && r.X + r.Width <= atlas.Pages[r.Page].Width && r.Y + r.Height <= atlas.Pages[r.Page].Height);

    /// <summary>Keeps <paramref name="atlas"/> under <paramref name="key"/>, replacing the file whole; false when it cannot be written.</summary>
    public bool TryWrite(byte[] key, ArtAtlas atlas)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        var temporary = $"{Path}.{Environment.ProcessId}.{Guid.NewGuid():N}.part";
        try
        {
            Directory.CreateDirectory(folder);

            // What a run killed while writing left behind.
            foreach (var left in Directory.GetFiles(folder, System.IO.Path.GetFileName(Path) + ".*.part"))
            {
                File.Delete(left);
            }

            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                var header = Header(key, atlas);
                file.Write(header);
                var sum = Checksum.Start;
                sum = Checksum.Add(sum, header);
                foreach (var page in atlas.Pages)
                {
                    file.Write(page.Pixels);
                    sum = Checksum.Add(sum, page.Pixels);
                }

                Span<byte> trailer = stackalloc byte[8];
                BinaryPrimitives.WriteUInt64LittleEndian(trailer, sum);
                file.Write(trailer);
            }

            // A reader sees the old file or the new one, whole.
            File.Move(temporary, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }

            return false;
        }
    }

    private static void Add(IncrementalHash hash, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        hash.AppendData(BitConverter.GetBytes(bytes.Length));
        hash.AppendData(bytes);
    }

    private static byte[] Header(byte[] key, ArtAtlas atlas)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Format);
            writer.Write(key.Length);
            writer.Write(key);
            writer.Write(atlas.Pages.Count);
            foreach (var page in atlas.Pages)
            {
                writer.Write(page.Width);
                writer.Write(page.Height);
            }

            writer.Write(atlas.Regions.Count);
            foreach (var (name, r) in atlas.Regions.OrderBy(static r => r.Key, StringComparer.Ordinal))
            {
                writer.Write(name);
                writer.Write(r.Page);
                writer.Write(r.X);
                writer.Write(r.Y);
                writer.Write(r.Width);
                writer.Write(r.Height);
            }
        }

        return stream.ToArray();
    }

    private static ArtAtlas? Decode(byte[] bytes, byte[] key)
    {
        if (bytes.Length < 8)
        {
            return null;
        }

        var body = bytes.AsSpan(0, bytes.Length - 8);
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, 0, body.Length, writable: false), Encoding.UTF8);
            if (reader.ReadString() != Format || reader.ReadInt32() != key.Length || !reader.ReadBytes(key.Length).AsSpan().SequenceEqual(key))
            {
                return null;
            }

            var pageCount = reader.ReadInt32();
            if (pageCount is < 0 or > MaxPages)
            {
                return null;
            }

            var sizes = new (int Width, int Height)[pageCount];
            for (var i = 0; i < sizes.Length; i++)
            {
                sizes[i] = (reader.ReadInt32(), reader.ReadInt32());
            }

            var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
            for (var count = reader.ReadInt32(); count > 0; count--)
            {
                regions[reader.ReadString()] = new AtlasRegion(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            }

            // The sum runs over the same pieces as when it was written: the header, then each page.
            var offset = (int)reader.BaseStream.Position;
            var sum = Checksum.Add(Checksum.Start, body[..offset]);
            var pages = new List<AtlasPage>(sizes.Length);
            foreach (var (width, height) in sizes)
            {
                if (width <= 0 || height <= 0 || (long)width * height * 4 > body.Length - offset)
                {
                    return null;
                }

                var pixels = body.Slice(offset, width * height * 4);
                sum = Checksum.Add(sum, pixels);
                pages.Add(new AtlasPage(width, height, pixels.ToArray()));
                offset += pixels.Length;
            }

            var sound = offset == body.Length && sum == BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(body.Length));
            return sound ? new ArtAtlas(pages, regions) : null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>A quick 64-bit sum of the file's bytes that any cut, flipped or lost byte changes.</summary>
    private static class Checksum
    {
        public const ulong Start = 0xcbf29ce484222325;

        public static ulong Add(ulong sum, ReadOnlySpan<byte> bytes)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(bytes);
            foreach (var word in words)
            {
                sum = (sum ^ word) * 0x100000001b3;
                sum ^= sum >> 29;
            }

            foreach (var b in bytes[(words.Length * 8)..])
            {
                sum = (sum ^ b) * 0x100000001b3;
            }

            return sum ^ (ulong)bytes.Length;
        }
    }
}
