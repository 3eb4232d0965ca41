using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;

namespace Hollowtide.Game.Levels;

/// <summary>
/// Dresses a backdrop in the look of the placed level's world: every picture below it named "world1/…"
/// takes the same picture of the level's world ("world2/sky" for "world1/sky") where that world has one,
/// so a world whose art is not painted yet keeps the first world's.
/// </summary>
public sealed class WorldLook : Behaviour
{
    private const string FirstWorld = "world1/";

    /// <summary>The picture a world shows in place of a first-world one, or the same name when the first world's stays.</summary>
    public static string PictureFor(string name, int world, Func<string, bool> exists)
    {
        if (world <= 1 || !name.StartsWith(FirstWorld, StringComparison.Ordinal))
        {
            return name;
        }

        var own = "world" + world.ToString(CultureInfo.InvariantCulture) + "/" + name[FirstWorld.Length..];
        return exists(own) ? own : name;
    }

    // Start, not Awake: the level is placed while the scene wakes, in whichever order its objects do.
    protected override void Start()
    {
        if (LevelWave.Instance is not { world: > 1 } level)
        {
            return;
        }

        foreach (var renderer in GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (renderer.sprite is not { } sprite)
            {
                continue;
            }

            var name = PictureFor(sprite.Name, level.world, n => Runtime.Resources.Load<Sprite>(n) is not null);
            if (name != sprite.Name)
            {
                renderer.sprite = Runtime.Resources.Load<Sprite>(name);
            }
        }
    }
}
