/*
 * Checks how a health bar shows, fades, empties and follows its owner. Most tests get a lone bar
 * from Bar(), which instantiates Template() and ties it to an owner, then change the value, step
 * frames of 1/32 s and read the two sprites' alphas. The last test lets an enemy in an EnemyLevel
 * make the bar itself.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Tests.Enemies;

public sealed class HealthBarTests
{
    /// <summary>
    /// The two alphas differ, 0.9 and 1, so a fade has to start from each sprite's own alpha to
    /// pass.
    /// </summary>
    private static readonly Color s_backColor = new(0.1f, 0.1f, 0.1f, 0.9f);
    private static readonly Color s_fillColor = new(0.2f, 0.9f, 0.3f, 1f);

    // Frames of 1/32 s add up exactly: the second of showing is 32 frames, the fade 16.
    private const float Frame = 1f / 32f;

    /// <summary>A bar template as the content's: background, and a fill under the marker at the left end.</summary>
    internal static GameObject Template()
    {
        var template = new GameObject("HealthBar");
        var back = new GameObject("Back");
        back.AddComponent(new SpriteRenderer { color = s_backColor });
        back.Transform.SetParent(template.Transform, false);
        // The marker has no sprite of its own. The component is given the marker as healthBar and
        // the sprite below it as barImage, so the two must stay separate objects.
        var marker = new GameObject("Bar");
        marker.Transform.SetParent(template.Transform, false);
        var fill = new GameObject("Fill");
        fill.AddComponent(new SpriteRenderer { color = s_fillColor });
        fill.Transform.SetParent(marker.Transform, false);
        template.AddComponent(new HealthBarEnemyNew
        {
            healthBar = marker.Transform,
            backgroundImage = back.GetComponent<SpriteRenderer>(),
            barImage = fill.GetComponent<SpriteRenderer>(),
        });
        return template;
    }

    /// <summary>
    /// Returns before any frame has run, so a test chooses whether the first UpdateValue comes
    /// before or after the bar's first step. The owner stands at (2, −1) and the offset is (0,
    /// 1.5).
    /// </summary>
    private static (GameFixture Game, HealthBarEnemyNew Bar, Transform Owner) Bar()
    {
        var game = new GameFixture(Frame);
        var template = Template();
        var owner = game.Runtime.CreateObject("Owner").Transform;
        owner.Position = new Vector3(2f, -1f, 0f);
        var bar = game.Runtime.Instantiate(template).GetComponent<HealthBarEnemyNew>()!;
        bar.Init(owner, new Vector3(0f, 1.5f, 0f));
        return (game, bar, owner);
    }

    private static (float Back, float Fill) Alphas(HealthBarEnemyNew bar) => (bar.backgroundImage!.color.A, bar.barImage!.color.A);

    [Fact]
    public void The_bar_starts_hidden_and_full_and_follows_its_owner_at_the_offset()
    {
        var (game, bar, owner) = Bar();
        game.Step();
        Assert.Equal((0f, 0f), Alphas(bar));
        Assert.Equal(1f, bar.Fraction);
        // The owner's y of −1 plus the offset of 1.5 gives 0.5. The bar gets there by copying the
        // position, since it has no parent.
        Assert.Equal(new Vector3(2f, 0.5f, 0f), bar.Transform.Position);

        owner.Position = new Vector3(-3f, -2f, 0f);
        game.Step();
        Assert.Equal(new Vector3(-3f, -0.5f, 0f), bar.Transform.Position);
        Assert.Null(bar.Transform.Parent);
    }

    [Fact]
    public void A_change_shows_the_fraction_for_one_second_then_fades_out_over_half_a_second_smoothly()
    {
        var (game, bar, _) = Bar();
        game.Step();
        bar.UpdateValue(0.75f);
        Assert.Equal(0.75f, bar.Fraction);
        Assert.Equal(s_backColor, bar.backgroundImage!.color);
        Assert.Equal(s_fillColor, bar.barImage!.color);

        // 31 frames are 31/32 s, the last frame on which both sprites must still have their full
        // alpha.
        game.Step(31);
        Assert.Equal((s_backColor.A, s_fillColor.A), Alphas(bar));

        // The fade: alpha = start × (1 − s), s = 3t² − 2t³, colours kept.
        var fills = new List<float>();
        // The first pass is already 1/16 into the fade, so fills[7] is t = 8/16, where s = 3/4 −
        // 1/4 = 0.5, and fills[15] is t = 1. Two further frames show that the alpha stays at 0.
        for (var i = 0; i < 18; i++)
        {
            game.Step();
            fills.Add(bar.barImage.color.A);
        }

        // Equal to its own descending order means the alpha never rises from one frame to the
        // next; the repeated zeros at the end are allowed.
        Assert.Equal(fills.OrderDescending(), fills);
        Assert.Equal(0.5f, fills[7], 4);
        Assert.True(fills[15] == 0f && fills[14] > 0f, "the fade ends exactly at half a second");
        Assert.Equal(0f, fills[^1]);
        Assert.Equal(0f, bar.backgroundImage.color.A);
        Assert.Equal(s_fillColor.WithAlpha(0f), bar.barImage.color);
        // A faded bar is only transparent. It must stay active to show the next change, unlike a
        // bar that was emptied.
        Assert.True(bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_change_during_the_fade_shows_the_bar_fully_again_and_restarts_the_second()
    {
        var (game, bar, _) = Bar();
        game.Step();
        bar.UpdateValue(0.9f);
        // Frame 40 lies inside the fade, which starts after frame 31 and is over at frame 47.
        game.Step(40);
        Assert.True(bar.barImage!.color.A < 1f);

        bar.UpdateValue(0.5f);
        Assert.Equal(s_fillColor, bar.barImage.color);
        // 71 frames after the first change the old fade would be long over, so full alpha here
        // means the timing restarted from the second change.
        game.Step(31);
        Assert.Equal(s_fillColor.A, bar.barImage.color.A);
        Assert.Equal(0.5f, bar.Fraction);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.4f)]
    public void Nothing_left_or_an_overkill_empties_the_bar_and_switches_it_off_for_good(float fraction)
    {
        var (game, bar, _) = Bar();
        bar.UpdateValue(fraction);
        // 64 frames are 2 s, more than the 1.5 s of showing and fading. The −0.4 case also pins
        // the fraction to 0 instead of a negative value.
        game.Step(64);

        Assert.Equal(0f, bar.Fraction);
        Assert.False(bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_change_in_the_frame_the_bar_was_made_is_shown()
    {
        var (game, bar, _) = Bar();
        // No frame has run yet, so whatever the bar sets up on its first step must not put it back
        // to hidden and full.
        bar.UpdateValue(0.6f);
        game.Step();

        Assert.Equal(0.6f, bar.Fraction);
        Assert.Equal(s_fillColor, bar.barImage!.color);
    }

    [Fact]
    public void An_enemy_makes_its_bar_follow_it_at_its_offset_and_keeps_its_scale_sign_with_its_own()
    {
        var level = new EnemyLevel();
        var enemy = level.Enemy<Enemy>(new Vector2(1f, 0f), e => e.healthBarOffset = new Vector2(0f, 2f));
        level.Step();
        var bar = Assert.IsType<BarProbe>(enemy.healthBar);
        Assert.Same(enemy.Transform, bar.target);
        // A size other than 1 shows that only the sign is taken from the enemy: 0.7 turns to −0.7
        // and back, and never becomes −1 or 1.
        bar.Transform.LocalScale = new Vector3(0.7f, 1f, 1f);

        enemy.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        level.Step();
        Assert.Equal(-0.7f, bar.Transform.LocalScale.X);

        enemy.Transform.LocalScale = Vector3.One;
        level.Step();
        Assert.Equal(0.7f, bar.Transform.LocalScale.X);
    }
}
