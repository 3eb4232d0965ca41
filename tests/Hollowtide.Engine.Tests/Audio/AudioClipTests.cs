/*
 * Checks how AudioClip stores samples and refuses bad input, and that WavWriter's output matches
 * the clip. The WAV test reads the bytes by hand and passes them to the constructor that takes
 * 16-bit samples, which closes the round trip.
 */
using System.Buffers.Binary;
using Hollowtide.Engine.Audio;

namespace Hollowtide.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Stereo_clip_counts_frames_and_seconds_per_channel()
    {
        // 88200 interleaved samples in two channels make 44100 frames, which last one second at
        // the default rate.
        var clip = new AudioClip("tone", new float[44100 * 2], channels: 2);

        Assert.Equal(44100, clip.SampleFrames);
        Assert.Equal(1f, clip.Length, 5);
    }

    [Fact]
    public void Float_samples_are_copied_and_kept_in_range()
    {
        // Values outside -1 to 1 are clamped and NaN becomes 0. Changing the source afterwards
        // must not reach the clip.
        var source = new[] { 0.5f, 2f, -3f, float.NaN };
        var clip = new AudioClip("loud", source);
        source[0] = 0f;

        Assert.Equal(new[] { 0.5f, 1f, -1f, 0f }, clip.Samples.ToArray());
    }

    /// <summary>
    /// In turn: too many channels, no channels, samples that don't divide evenly among the
    /// channels, and a sample rate that is too low.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 6)]
    [InlineData(0, 44100, 6)]
    [InlineData(2, 44100, 5)]
    [InlineData(1, 10, 4)]
    public void Bad_shapes_are_refused(int channels, int sampleRate, int samples)
    {
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new float[samples], channels, sampleRate));
    }

    [Fact]
    public void Wav_file_holds_the_clip_and_reads_back_through_the_pcm_constructor()
    {
        var samples = new[] { 0f, 0.25f, -0.25f, 1f, -1f, 0.5f };
        var clip = new AudioClip("pcm", samples, channels: 2, sampleRate: 22050);
        using var stream = new MemoryStream();

        WavWriter.Write(clip, stream);

        var bytes = stream.ToArray();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 44 of header and 6 * 2 of samples make
        // 56, so 48 is stored.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));

        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (i * 2)));
        }

        var back = new AudioClip("back", pcm, channels: 2, sampleRate: 22050);
        for (var i = 0; i < samples.Length; i++)
        {
            // Rounding to 16 bits may move a sample by up to one step.
            Assert.Equal(samples[i], back.Samples[i], 1f / 32767f);
        }
    }
}
