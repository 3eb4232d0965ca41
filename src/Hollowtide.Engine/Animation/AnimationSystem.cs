using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Animation;

/// <summary>
/// Steps every enabled animator once per frame, after the components' updates, routines and timed
/// calls, in game time: frozen at time scale 0, twice as fast at 2.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    int IFrameSystem.Order => FrameOrder.Animation;

    private readonly Runtime _runtime;
    private readonly List<Animator?> _animators = [];
    private readonly HashSet<(object Scope, string Name, int Kind, int Detail)> _reported = [];
    private int _vacated;
    private bool _stepping;

    public AnimationSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The animators stepped each frame.</summary>
    public int Count => _animators.Count - _vacated;

    void IFrameSystem.Update() => Step(_runtime.Time.DeltaTime);

    /// <summary>Advances every animator by <paramref name="deltaTime"/> game seconds.</summary>
    internal void Step(float deltaTime)
    {
        _stepping = true;
        // Animators enabled by an event during this pass wait for the next frame.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (animator is null)
            {
                continue;
            }

            if (i + 2 < count)
            {
                Prefetch.Object(_animators[i + 2]);
            }

            try
            {
                animator.Step(deltaTime);
            }
            catch (Exception e)
            {
                _runtime.ReportException(animator, "animation", e);
            }
        }

        _stepping = false;
        if (_vacated > 0)
        {
            Compact();
        }
    }

    internal void Add(Animator animator)
    {
        if (animator.SystemIndex >= 0)
        {
            return;
        }

        animator.SystemIndex = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var index = animator.SystemIndex;
        if (index < 0 || index >= _animators.Count || _animators[index] != animator)
        {
            return;
        }

        // Removal leaves a hole so that a pass in progress keeps its indices; holes close after it.
        _animators[index] = null;
        animator.SystemIndex = -1;
        _vacated++;
        if (!_stepping)
        {
            Compact();
        }
    }

    /// <summary>True the first time a fault is seen, so that each is logged once per game.</summary>
    internal bool FirstReport(object scope, string name, int kind, int detail = 0) => _reported.Add((scope, name, kind, detail));

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _animators.Count; read++)
        {
            var animator = _animators[read];
            if (animator is null)
            {
                continue;
            }

            animator.SystemIndex = write;
            _animators[write++] = animator;
        }

        _animators.RemoveRange(write, _animators.Count - write);
        _vacated = 0;
    }
}

/// <summary>Reaches a game's animation system, creating it on first use.</summary>
public static class AnimationRuntimeExtensions
{
    public static AnimationSystem Animation(this Runtime runtime)
    {
        var system = runtime.GetSystem<AnimationSystem>();
        if (system is null)
        {
            system = new AnimationSystem(runtime);
            runtime.AddSystem(system);
        }

        return system;
    }
}
