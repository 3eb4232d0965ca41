using System.Collections;
using System.Numerics;

namespace Hollowtide.Engine.Core;

/// <summary>
/// A component with routines and timed calls: the base of the game's scripts. Routines stop when the
/// object is deactivated or removed (not when only this component is disabled); timed calls survive
/// deactivation and end only with removal or cancellation.
/// </summary>
public abstract class Behaviour : Component
{
    internal List<Routine>? ActiveRoutines { get; set; }

    /// <summary>Starts a routine: it runs at once up to its first wait, then resumes as the wait says.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body);

    /// <summary>Stops one routine started by this component; a finished or foreign handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines()
    {
        if (ActiveRoutines is null)
        {
            return;
        }

        for (var i = ActiveRoutines.Count - 1; i >= 0; i--)
        {
            ActiveRoutines[i].Stop();
        }

        ActiveRoutines.Clear();
    }

    /// <summary>Calls the operation <paramref name="operation"/> of this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string operation, float delay) => Runtime.TimedCalls.Schedule(this, operation, delay, -1f);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="delay"/>, then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float rate) => Runtime.TimedCalls.Schedule(this, operation, delay, rate);

    public void CancelInvoke() => Runtime.TimedCalls.Cancel(this, null);

    public void CancelInvoke(string operation) => Runtime.TimedCalls.Cancel(this, operation);

    public bool IsInvoking() => Runtime.TimedCalls.IsPending(this, null);

    public bool IsInvoking(string operation) => Runtime.TimedCalls.IsPending(this, operation);

    /// <summary>Copies a template or live object into the active scene and wakes it.</summary>
    public GameObject Instantiate(GameObject original) => Runtime.Instantiate(original);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(original, position, rotation, parent);

    public GameObject Instantiate(GameObject original, Transform parent) => Runtime.Instantiate(original, parent);

    /// <summary>Removes an object at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(GameObject? target, float delay = 0f) => Runtime.Destroy(target, delay);

    public void Destroy(Component? target) => Runtime.Destroy(target);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectOfType<T>(includeInactive);

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectsOfType<T>(includeInactive);

    public void DontDestroyOnLoad(GameObject target) => Runtime.DontDestroyOnLoad(target);
}
