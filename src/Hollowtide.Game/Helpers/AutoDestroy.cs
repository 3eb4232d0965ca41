using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Helpers;

/// <summary>
/// Ends its object a fixed time after each activation: switches it off (pooled effects) or removes it.
/// The time is read one frame after the activation, so a value set in the activation's frame still counts.
/// The count runs while the component is enabled.
/// </summary>
public sealed class AutoDestroy : Behaviour
{
    /// <summary>True: deactivate at the end, for pooled objects; false: remove the object.</summary>
    public bool onlyDisactive;

    /// <summary>Lifetime in game seconds, counted from activation.</summary>
    public float destroyAfterTime = 3f;

    // A countdown kept in fields rather than a routine: a pooled spark is shown many times a second,
    // and each routine would be a new object.
    private long _activatedFrame;
    private long _startedFrame;
    private double _deadline = double.NaN;

    /// <summary>Sets the lifetime; see the type's summary for which activation it applies to.</summary>
    public void Init(float delay) => destroyAfterTime = delay;

    protected override void OnEnable()
    {
        _activatedFrame = Time.FrameCount;
        _deadline = double.NaN;
    }

    protected override void Update()
    {
        var frame = Time.FrameCount;
        if (double.IsNaN(_deadline))
        {
            if (frame > _activatedFrame)
            {
                _deadline = Time.Time + destroyAfterTime;
                _startedFrame = frame;
            }

            return;
        }

        // Game-time comparisons tolerate the rounding of summed frame times, as waits in seconds do.
        if (frame > _startedFrame && Time.Time + 1e-5 >= _deadline)
        {
            _deadline = double.PositiveInfinity;
            if (onlyDisactive)
            {
                GameObject.SetActive(false);
            }
            else
            {
                Destroy(GameObject);
            }
        }
    }
}
