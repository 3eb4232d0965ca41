using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Particles;

/// <summary>Moves every enabled emitter's particles once a frame, in game time (still while the time scale is 0).</summary>
public sealed class ParticleSimulator(Runtime runtime) : IFrameSystem
{
    int IFrameSystem.Order => FrameOrder.Particles;

    private readonly List<ParticleSystem?> _emitters = [];
    private bool _holes;

    /// <summary>Emitters enabled now.</summary>
    public int EmitterCount
    {
        get
        {
            var count = 0;
            foreach (var emitter in _emitters)
            {
                count += emitter is null ? 0 : 1;
            }

            return count;
        }
    }

    void IFrameSystem.Update() => Simulate(runtime.Time.DeltaTime);

    /// <summary>Advances every enabled emitter by <paramref name="deltaTime"/> game seconds; the frame loop calls it.</summary>
    public void Simulate(float deltaTime)
    {
        // Collision handlers may disable emitters: they leave holes, filled after the pass.
        for (var i = 0; i < _emitters.Count; i++)
        {
            var emitter = _emitters[i];
            if (emitter is null)
            {
                continue;
            }

            try
            {
                emitter.Simulate(deltaTime);
            }
            catch (Exception e)
            {
                runtime.ReportException(emitter, "particle update", e);
            }
        }

        if (_holes)
        {
            _holes = false;
            _emitters.RemoveAll(static e => e is null);
        }
    }

    internal void Add(ParticleSystem emitter)
    {
        if (!_emitters.Contains(emitter))
        {
            _emitters.Add(emitter);
        }
    }

    internal void Remove(ParticleSystem emitter)
    {
        var index = _emitters.IndexOf(emitter);
        if (index >= 0)
        {
            _emitters[index] = null;
            _holes = true;
        }
    }

    internal void Report(Component component, string where, Exception e) => runtime.ReportException(component, where, e);
}

/// <summary>Reaches a game's particle simulation, making it on first use.</summary>
public static class ParticleExtensions
{
    public static ParticleSimulator Particles(this Runtime runtime)
    {
        var simulator = runtime.GetSystem<ParticleSimulator>();
        if (simulator is null)
        {
            simulator = new ParticleSimulator(runtime);
            runtime.AddSystem(simulator);
        }

        return simulator;
    }
}
