/*
 * Turns a clip into a complete WAV image in memory, a 44-byte header followed by the samples, with
 * the numbers little-endian. Size gives the byte count a caller must provide and Write fills a
 * span of at least that length; a shorter one makes the writes throw.
 */
using System.Buffers.Binary;

using Hollowtide.Engine.Audio;

namespace Hollowtide.Engine.Raylib.Audio;

/// <summary>A clip as an in-memory WAV file of 32-bit float samples, the form Raylib's streams read.</summary>
internal static class WaveFile
{
    private const int HeaderSize = 44;

    public static int Size(AudioClip clip) => HeaderSize + (clip.SampleFrames * clip.Channels * sizeof(float));

    public static void Write(AudioClip clip, Span<byte> output)
    {
        var dataBytes = clip.SampleFrames * clip.Channels * sizeof(float);
        "RIFF"u8.CopyTo(output);
        // RIFF counts what follows its own first 8 bytes: 44 − 8 = 36 header bytes plus the data.
        // A stereo clip of 100 frames has 800 data bytes, so 836 goes here.
        BinaryPrimitives.WriteInt32LittleEndian(output[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(output[8..]);
        "fmt "u8.CopyTo(output[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(output[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(output[20..], 3); // IEEE float
        BinaryPrimitives.WriteInt16LittleEndian(output[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(output[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(output[28..], clip.SampleRate * clip.Channels * sizeof(float));
        BinaryPrimitives.WriteInt16LittleEndian(output[32..], (short)(clip.Channels * sizeof(float)));
        BinaryPrimitives.WriteInt16LittleEndian(output[34..], 32);
        "data"u8.CopyTo(output[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(output[40..], dataBytes);
        var samples = clip.Samples;
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(output[(HeaderSize + (i * sizeof(float)))..], samples[i]);
        }
    }
}
