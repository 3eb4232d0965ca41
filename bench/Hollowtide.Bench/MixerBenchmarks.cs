using BenchmarkDotNet.Attributes;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Audio.Mixing;

namespace Hollowtide.Bench;

/// <summary>
/// The mix the device plays, one 1,024-frame buffer (23 ms of sound) at a time: a song and the rotor
/// alone, and a busy moment with 40 more voices sounding.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private readonly float[] _buffer = new float[1024 * 2];
    private Mixer _quiet = null!;
    private Mixer _busy = null!;

    private const int OneShots = 40;

    [GlobalSetup]
    public void Setup()
    {
        var clips = SoundLibrary.Load(ContentFolder.Find(), new Hollowtide.Engine.Content.ContentErrors());
        _quiet = new Mixer();
        _quiet.Play(clips["music_play"], 0.5f, loop: true);
        _quiet.Play(clips["helicopter_rotor"], 0.8f, loop: true);
        _busy = new Mixer();
        _busy.Play(clips["music_play"], 0.5f, loop: true);
        _busy.Play(clips["helicopter_rotor"], 0.8f, loop: true);
        var shots = clips.Values.Where(c => c.Channels == 1).OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
        for (var i = 0; i < OneShots; i++)
        {
            // Looping one-shots keep the voice count steady through every round.
            _busy.Play(shots[i % shots.Count], 0.7f, loop: true);
        }
    }

    [Benchmark(Description = "mix: one buffer, song and rotor")]
    public void Quiet() => _quiet.Render(_buffer);

    [Benchmark(Description = "mix: one buffer, song, rotor and the one-shots")]
    public void Busy() => _busy.Render(_buffer);
}
