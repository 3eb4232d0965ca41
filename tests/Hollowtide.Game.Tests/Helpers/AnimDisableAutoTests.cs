/*
 * Tests AnimDisableAuto on a pooled effect: it takes a random size and picture when shown and
 * switches itself off once its clip has played. PooledEffect builds the template and a pool
 * holding one copy of it, with the clip's name left to the test. That name decides between the
 * normal case and the one where the expected clip is missing.
 */
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Core;
using Hollowtide.Game.Helpers;

namespace Hollowtide.Game.Tests.Helpers;

public sealed class AnimDisableAutoTests
{
    /// <summary>
    /// The pictures differ only by name, which is how the test tells them apart.
    /// </summary>
    private static readonly Sprite[] s_pictures = [Picture("a"), Picture("b"), Picture("c")];

    private static Sprite Picture(string name) => new(name, 0, new PixelRect(0, 0, 8, 8), 64, 64, new Vector2(0.5f, 0.5f));

    private static (GameFixture Game, GameObject Template) PooledEffect(string clip)
    {
        var game = new GameFixture();
        var template = new GameObject("Smoke");
        // The 2 lies outside the random range of 0.5 to 1, so a size left unchanged is noticed;
        // the 7 shows that Z is kept.
        template.Transform.LocalScale = new Vector3(2f, 2f, 7f);
        // Idle comes first and lasts 2 s. An effect timed by the wrong clip would still be showing
        // when the test expects it gone.
        template.AddComponent(new Animator { controller = AnimationHelperTests.Controller(("Idle", 2f), (clip, 0.6f)) });
        var picture = new SpriteRenderer();
        template.AddComponent(picture);
        template.AddComponent(new AnimDisableAuto { RandomSprite = s_pictures, SpriteRandom = picture });
        game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([template], [1]));
        game.Step();
        return (game, template);
    }

    [Fact]
    public void An_effect_ends_when_its_clip_has_played_each_time_at_a_new_random_size_and_picture()
    {
        var (game, template) = PooledEffect("clipTrigger");
        var sizes = new HashSet<Vector3>();
        var pictures = new HashSet<string>();

        for (var round = 0; round < 12; round++)
        {
            var smoke = SpawnSystemHelper.GetNextObject(template, true)!;
            var scale = smoke.Transform.LocalScale;
            Assert.InRange(scale.X, 0.5f, 1f);
            Assert.InRange(scale.Y, 0.5f, 1f);
            Assert.Equal(7f, scale.Z);
            sizes.Add(scale);
            pictures.Add(smoke.GetComponent<SpriteRenderer>()!.sprite!.Name);

            // Brackets the 0.6 s clip: on after 0.55 s, off after 0.65 s.
            game.Host.RunGameSeconds(0.55);
            Assert.True(smoke.ActiveSelf);
            game.Host.RunGameSeconds(0.1);
            Assert.False(smoke.ActiveSelf);
        }

        // At least 11 of the 12 sizes must differ, which leaves room for one repeat.
        Assert.True(sizes.Count > 10);
        Assert.Equal(["a", "b", "c"], pictures.Order());
        Assert.Empty(game.LogLines.Lines);
    }

    [Fact]
    public void Without_its_clip_the_effect_ends_at_once()
    {
        var (game, template) = PooledEffect("Puff");

        var smoke = SpawnSystemHelper.GetNextObject(template, true)!;
        // Without the clip its length counts as zero, so one frame is enough to end the effect,
        // and a warning names the clip.
        game.Step();

        Assert.False(smoke.ActiveSelf);
        Assert.Contains(game.LogLines.Warnings, w => w.Contains("'clipTrigger'", StringComparison.Ordinal));
    }
}
