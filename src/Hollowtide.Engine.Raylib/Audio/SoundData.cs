namespace Hollowtide.Engine.Raylib.Audio;

/// <summary>Samples as the sound device takes them: interleaved floats in [-1, 1], mono or stereo.</summary>
public sealed class SoundData(string name, float[] samples, int channels, int sampleRate)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int Channels { get; } = Math.Clamp(channels, 1, 2);

    public int SampleRate { get; } = Math.Max(1, sampleRate);

    public int Frames => Samples.Length / Channels;

    public float Length => (float)Frames / SampleRate;
}
