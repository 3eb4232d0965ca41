namespace Hollowtide.Engine.Core;

/// <summary>
/// A subsystem driven by the frame loop (input, physics, animation, audio, particles, widgets, drawing).
/// Systems run by their <see cref="Order"/> (see <see cref="FrameOrder"/>), at fixed points of the frame
/// described on <see cref="Component"/>.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Where this system runs within each phase; one of the <see cref="FrameOrder"/> values.</summary>
    int Order { get; }

    /// <summary>At the very start of the frame, before anything else (input is read here).</summary>
    void FrameStart()
    {
    }

    /// <summary>In each physics step, after the components' FixedUpdate (bodies move, triggers fire).</summary>
    void FixedStep()
    {
    }

    /// <summary>After the updates, routines and timed calls; before the late updates (animation, audio, particles).</summary>
    void Update()
    {
    }

    /// <summary>After the late updates, before drawing.</summary>
    void LateUpdate()
    {
    }

    /// <summary>Drawing.</summary>
    void Draw()
    {
    }

    /// <summary>At the very end of the frame, after removals and scene changes.</summary>
    void FrameEnd()
    {
    }
}
