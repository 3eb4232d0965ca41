/*
 * Turns a clip into a 44-byte RIFF header followed by its samples as little-endian 16-bit
 * integers. The stream overload does the work and leaves its stream open for the caller, while the
 * path overload makes the folder, opens the file and hands it over.
 */
using System.Buffers.Binary;

namespace Hollowtide.Engine.Audio;

/// <summary>Writes a clip as a 16-bit PCM WAV file, for listening to synthesised sounds and for backends that load files.</summary>
public static class WavWriter
{
    public static void Write(AudioClip clip, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(stream);

        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // This size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the sample data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        var buffer = new byte[8192];
        var filled = 0;
        foreach (var s in samples)
        {
            // Without the clamp, a sample beyond 1 would overflow the cast. Both ends scale by
            // 32767, so -1 gives -32767.
            var value = (short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(filled), value);
            filled += 2;
            // Each sample takes 2 bytes and 8192 is even, so the buffer fills exactly after 4096
            // samples.
            if (filled == buffer.Length)
            {
                stream.Write(buffer, 0, filled);
                filled = 0;
            }
        }

        // Writes what the last partly filled buffer holds.
        stream.Write(buffer, 0, filled);
    }

    /// <summary>Writes the clip to a file, creating its folder.</summary>
    public static void Write(AudioClip clip, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        using var file = File.Create(path);
        Write(clip, file);
    }
}
