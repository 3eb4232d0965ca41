using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Particles;

namespace Hollowtide.Game.Helpers;

/// <summary>
/// Ends its object once its particle effect, child emitters included, has died out: switches it off
/// (pooled effects) or removes it. Looked at every half second of game time after each activation.
/// </summary>
public sealed class AutoDisableParticleSystemHelper : Behaviour
{
    /// <summary>True: deactivate the object; false: remove it.</summary>
    public bool OnlyDeactivate = true;

    private static readonly WaitForSeconds s_checkInterval = new(0.5f);

    private readonly List<ParticleSystem> _childEmitters = [];
    private ParticleSystem? _emitter;
    private bool _lookedUp;

    protected override void OnEnable() => StartRoutine(CheckAlive());

    private IEnumerator CheckAlive()
    {
        while (true)
        {
            yield return s_checkInterval;
            if (!IsAlive())
            {
                if (OnlyDeactivate)
                {
                    GameObject.SetActive(false);
                }
                else
                {
                    Destroy(GameObject);
                }

                yield break;
            }
        }
    }

    private bool IsAlive()
    {
        if (!_lookedUp)
        {
            _lookedUp = true;
            _emitter = GetComponent<ParticleSystem>();
            if (_emitter is null)
            {
                // An effect whose emitters sit only on its children: those decide.
                GameObject.GetComponentsInChildren(_childEmitters, includeInactive: true);
                if (_childEmitters.Count == 0)
                {
                    Log.Warning($"AutoDisableParticleSystemHelper on '{GameObject.Path}': no particle effect on the object or below it; it ends at its first check.");
                }
            }
        }

        if (_emitter is not null)
        {
            return !_emitter.IsDestroyed && _emitter.IsAlive(withChildren: true);
        }

        foreach (var emitter in _childEmitters)
        {
            if (!emitter.IsDestroyed && emitter.IsActiveAndEnabled && emitter.IsAlive(withChildren: false))
            {
                return true;
            }
        }

        return false;
    }
}
