using System.Collections;
using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Helpers;

/// <summary>
/// Ends its object a fixed time after each activation: switches it off (pooled effects) or removes it.
/// The time is read one frame after the activation, so a value set in the activation's frame still counts.
/// </summary>
public sealed class AutoDestroy : Behaviour
{
    /// <summary>True: deactivate at the end, for pooled objects; false: remove the object.</summary>
    public bool onlyDisactive;

    /// <summary>Lifetime in game seconds, counted from activation.</summary>
    public float destroyAfterTime = 3f;

    // Kept between activations so a pooled spark does not make a new wait each time it is reused.
    private WaitForSeconds? _wait;

    /// <summary>Sets the lifetime; see the type's summary for which activation it applies to.</summary>
    public void Init(float delay) => destroyAfterTime = delay;

    protected override void OnEnable() => StartRoutine(Lifetime());

    // Deactivation stops the routine by itself; timed calls would outlive it.
    protected override void OnDisable() => CancelInvoke();

    private IEnumerator Lifetime()
    {
        yield return null;
        if (_wait is null || _wait.Seconds != destroyAfterTime)
        {
            _wait = new WaitForSeconds(destroyAfterTime);
        }

        yield return _wait;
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
