using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Platform.Services;

namespace Hollowtide.Game.Services;

/// <summary>
/// The content's settings of the stand-in ad network: how it answers ("fill", "empty", "fail-load",
/// "fail-show", "slow"), how long loads take and how long a full-screen advert counts down. The
/// command line's <c>--ads</c> wins over the behaviour set here.
/// </summary>
public sealed class StandInAdSettings : Behaviour
{
    public string behaviour = "fill";

    [ContentRange(0f, 60f)]
    public float loadSeconds = 0.5f;

    [ContentRange(0f, 60f)]
    public float slowLoadSeconds = 4f;

    [ContentRange(0f, 60f)]
    public float countdownSeconds = 5f;

    protected override void Awake()
    {
        if (AdServices.Network(Runtime) is not StandInAdNetwork network)
        {
            return;
        }

        (network.LoadSeconds, network.SlowLoadSeconds, network.CountdownSeconds) = (loadSeconds, slowLoadSeconds, countdownSeconds);
        if (network.BehaviourFixed)
        {
            return;
        }

        if (StandInAdBehaviours.TryParse(behaviour, out var parsed))
        {
            network.Behaviour = parsed;
        }
        else
        {
            Log.Warning($"StandInAdSettings: unknown behaviour '{behaviour}'; expected one of {string.Join(", ", StandInAdBehaviours.Names)}. The network fills.");
        }
    }
}
