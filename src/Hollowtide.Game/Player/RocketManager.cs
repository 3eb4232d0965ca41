using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Player;

/// <summary>
/// The level's rocket strikes: each <see cref="FireRocket"/> drops one rocket at a random point of the
/// manager's own box, the strike area. Called by the rocket button and by the helicopter's salvo.
/// </summary>
public sealed class RocketManager : Behaviour
{
    /// <summary>The rocket template; each strike is a new copy.</summary>
    public RocketController? rocket;

    /// <summary>Played at each launch.</summary>
    public AudioClip? sound;

    /// <summary>The strike area: rockets land at random points of its bounds. The manager's own box.</summary>
    [RuntimeState]
    public BoxCollider2D? boxCollider;

    /// <summary>The level's rocket manager, or none.</summary>
    public static RocketManager? Instance => RunSingleton<RocketManager>.Get();

    /// <summary>Launches one rocket at a point drawn uniformly inside the strike area.</summary>
    public void FireRocket()
    {
        SoundManager.PlaySfx(sound);
        if (rocket is null)
        {
            Log.Warning($"RocketManager on '{GameObject.Path}': no rocket template is set; nothing fired.");
            return;
        }

        Vector2 at;
        if (boxCollider is null)
        {
            var p = Transform.Position;
            at = new Vector2(p.X, p.Y);
        }
        else
        {
            var bounds = boxCollider.Bounds;
            at = new Vector2(Random.Range(bounds.Min.X, bounds.Max.X), Random.Range(bounds.Min.Y, bounds.Max.Y));
        }

        Instantiate(rocket.GameObject, new Vector3(at, 0f), Quaternion.Identity);
    }

    protected override void Awake()
    {
        RunSingleton<RocketManager>.Set(this);
        boxCollider = GetComponent<BoxCollider2D>();
        if (boxCollider is null)
        {
            Log.Warning($"RocketManager on '{GameObject.Path}': no BoxCollider2D marks the strike area; rockets land on the manager itself.");
        }
    }

    protected override void OnDestroy() => RunSingleton<RocketManager>.Clear(this);
}
