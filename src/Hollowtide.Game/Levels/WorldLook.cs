using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Levels;

/// <summary>One world's scenery: the pictures of its backdrop layers and ground, and the colour behind them.</summary>
public sealed class WorldScenery
{
    public Sprite? sky;
    public Sprite? city;
    public Sprite? near;
    public Sprite? ground;
    public Color background = new(0.06f, 0.08f, 0.16f);
}

/// <summary>
/// Dresses the level scene in the look of the world the level being played belongs to: levels run across
/// the worlds ten at a time (1–10 the first, 11–20 the second, ...), so one scene serves every world.
/// </summary>
public sealed class WorldLook : Behaviour
{
    /// <summary>Levels in each world, as the map lays them out.</summary>
    public const int LevelsPerWorld = 10;

    /// <summary>The worlds in order; a level past the last world keeps the last one's look.</summary>
    public WorldScenery[] worlds = [];

    public SpriteRenderer? skyLayer;
    public SpriteRenderer? cityLayer;
    public SpriteRenderer? nearLayer;
    public SpriteRenderer? groundLayer;

    /// <summary>The world (from 1) of <paramref name="level"/>.</summary>
    public static int WorldOf(int level) => Math.Max(0, level - 1) / LevelsPerWorld + 1;

    // Awake, before the first frame is drawn, so no frame shows the first world's look on a later world.
    protected override void Awake()
    {
        if (worlds.Length == 0)
        {
            return;
        }

        var look = worlds[Math.Min(WorldOf(GlobalValue.levelPlaying), worlds.Length) - 1];
        Dress(skyLayer, look.sky);
        Dress(cityLayer, look.city);
        Dress(nearLayer, look.near);
        Dress(groundLayer, look.ground);
        if (Camera.Main(Runtime) is { } camera)
        {
            camera.backgroundColor = look.background;
        }
    }

    private static void Dress(SpriteRenderer? layer, Sprite? picture)
    {
        if (layer is not null && picture is not null)
        {
            layer.sprite = picture;
        }
    }
}
