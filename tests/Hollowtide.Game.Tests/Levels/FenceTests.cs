/*
 * Checks the breakable fence: the pure picture and percent calculations on their own, then a
 * spawned fence in a playing level. The spawned cases all go through the Fence helper, which
 * builds the floating-text fixture, starts the game, spawns the fence and runs one frame. A test
 * then strikes with Yard.Hit and reads the result from the health, the sprite, the active text
 * copies, the recorded sounds or the game state. Hits act at once, while the shake needs further
 * frames, so the tests that watch it step the game between hit and check.
 */
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Tests.Menus;

namespace Hollowtide.Game.Tests.Levels;

public sealed class FenceTests
{
    /// <summary>
    /// Four pictures that differ in name, so a shown sprite can be traced back to its index from 0
    /// (nearly whole) to 3 (broken).
    /// </summary>
    private static readonly Sprite[] s_pictures = [.. Enumerable.Range(0, 4).Select(i => new Sprite("prop/fence/" + i, 0, new PixelRect(0, 0, 140, 120), 512, 512, new Vector2(0.5f, 1f)))];

    private sealed record Yard(FloatingTextFixture Texts, GameManager Manager, TheFortrest Fence)
    {
        /// <summary>
        /// Only the damage matters here; direction, instigator, body part and weapon effect get
        /// neutral values.
        /// </summary>
        public void Hit(float damage) => Fence.TakeDamage(damage, Vector2.Zero, Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);

        /// <summary>
        /// Gives the index of the sprite on show, or -1 if it is none of the four.
        /// </summary>
        public int Picture => Array.IndexOf(s_pictures, Fence.fortrestSprite!.sprite);

        /// <summary>
        /// Looks only at active copies, so pooled texts not in use are skipped; null when none is
        /// showing.
        /// </summary>
        public string? LastText => Texts.Copies.Where(c => c.GameObject.ActiveSelf).Select(c => c.floatingText!.text).LastOrDefault();
    }

    /// <summary>A playing level with the floating texts and a four-picture fence at (4, -1).</summary>
    private static Yard Fence(Action<TheFortrest>? configure = null)
    {
        var texts = new FloatingTextFixture(poolSize: 8);
        var manager = texts.Game.Spawn<GameManager>("GameManager");
        manager.StartGame();
        var fence = texts.Game.Spawn<TheFortrest>("Fence", f =>
        {
            f.Transform.Position = new Vector3(4f, -1f, 0f);
            f.fortrestSprite = f.GameObject.AddComponent<SpriteRenderer>();
            f.stateFortrestSprites = s_pictures;
            configure?.Invoke(f);
        });
        texts.Game.Step();
        return new Yard(texts, manager, fence);
    }

    /// <summary>
    /// With 1000 health and four pictures the limits lie a third apart: below 1000 gives 0, below
    /// 666.67 gives 1, below 333.33 gives 2, and zero or less gives 3. So 667 is still picture 0
    /// and 666 is already 1. Full health is below no limit and gives -1, meaning no picture is
    /// chosen.
    /// </summary>
    [Theory]
    [InlineData(999f, 0)]
    [InlineData(667f, 0)]
    [InlineData(666f, 1)]
    [InlineData(334f, 1)]
    [InlineData(333f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0f, 3)]
    [InlineData(-40f, 3)]
    [InlineData(1000f, -1)]
    public void The_picture_is_that_of_the_lowest_band_health_has_fallen_below(float health, int picture)
    {
        Assert.Equal(picture, TheFortrest.PictureIndex(health, 1000f, 4));
    }

    /// <summary>
    /// The percentage is cut, not rounded: 994.5 of 1000 is 99.45 and shows 99%, and 0.5 shows 0%
    /// although some health is left. Values outside the range are held to 0% and 100%.
    /// </summary>
    [Theory]
    [InlineData(994.5f, "99%")]
    [InlineData(1000f, "100%")]
    [InlineData(290f, "29%")]
    [InlineData(0.5f, "0%")]
    [InlineData(-20f, "0%")]
    [InlineData(1500f, "100%")]
    public void The_health_text_is_the_whole_percent_left(float health, string text)
    {
        Assert.Equal(text, TheFortrest.PercentText(TheFortrest.HealthPercent(health, 1000f)));
    }

    [Fact]
    public void Blows_the_fence_holds_sound_a_hit_and_the_one_that_breaks_it_its_own_sound_once()
    {
        var yard = Fence(f => (f.maxHealth, f.soundHit, f.soundBreak) = (100f, new AudioClip("fence_hit", new float[441]), new AudioClip("fence_break", new float[441])));
        // From 100, the blows of 30 and 30 leave 40, the 50 breaks the fence, and the last 10
        // meets a broken fence and must add no sound.
        yard.Fence.currentHealth = 100f;
        var audio = AudioSystem.Install(yard.Texts.Game.Runtime).Recording!;
        yard.Texts.Game.Spawn<SoundManager>("Sounds");
        yard.Texts.Game.Step();

        foreach (var damage in new[] { 30f, 30f, 50f, 10f })
        {
            yard.Hit(damage);
        }

        Assert.Equal(["fence_hit", "fence_hit", "fence_break"], audio.Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip));
    }

    [Fact]
    public void Each_hit_shows_the_health_left_in_red_above_the_fence_and_a_more_broken_picture()
    {
        var yard = Fence();
        Assert.Equal((1000f, 0), (yard.Fence.currentHealth, yard.Picture));

        // 1000 - 334 = 666, which is 66.6 percent, cut to 66%, and just under the 666.67 limit for
        // picture 1.
        yard.Hit(334f);
        Assert.Equal((666f, 1), (yard.Fence.currentHealth, yard.Picture));
        var text = yard.Texts.Copies.Single(c => c.GameObject.ActiveSelf);
        Assert.Equal(("66%", new Color(1f, 0f, 0f, 1f)), (text.floatingText!.text, text.floatingText.color));
        // The text starts one unit above the fence, which stands at y -1.
        Assert.Equal(new Vector2(4f, 0f), text.currentPos);

        // 666 - 333 = 333, just under the 333.33 limit, so picture 2 shows while the level goes
        // on.
        yard.Hit(333f);
        Assert.Equal(2, yard.Picture);
        Assert.Equal(GameState.Playing, yard.Manager.State);
    }

    [Fact]
    public void A_hit_that_leaves_full_health_keeps_the_picture_shown()
    {
        var yard = Fence();
        // Puts a picture in place by hand that full health would not lead to. A hit of 0 leaves
        // 1000, for which the index is -1, so the sprite must be left alone rather than looked up.
        yard.Fence.fortrestSprite!.sprite = s_pictures[2];

        yard.Hit(0f);

        Assert.Equal(2, yard.Picture);
        Assert.Equal("100%", yard.LastText);
    }

    [Fact]
    public void The_hit_that_takes_health_to_exactly_zero_loses_the_level_and_later_hits_change_nothing_more()
    {
        var yard = Fence();
        // 600 and then 400 add up to exactly the 1000 health, so the boundary itself is tested:
        // zero already counts as broken.
        yard.Hit(600f);
        yard.Hit(400f);

        Assert.Equal((GameState.GameOver, 3), (yard.Manager.State, yard.Picture));
        Assert.Equal("0%", yard.LastText);

        yard.Texts.Game.Step(90);
        yard.Hit(50f);
        Assert.Equal((GameState.GameOver, 3, "0%"), (yard.Manager.State, yard.Picture, yard.LastText));
    }

    [Fact]
    public void Two_hits_close_together_make_one_shake_that_ends_its_length_after_the_second_back_at_rest()
    {
        var yard = Fence(f => (f.shakeX, f.shakeY, f.amount) = (true, false, 0.5f));
        var game = yard.Texts.Game;
        var rest = new Vector3(4f, -1f, 0f);

        // The second hit lands 0.1 s into the first shake. Offsets are then taken relative to the
        // rest position, with times counted from the second hit, to tell one renewed shake from
        // two overlapping ones.
        yard.Hit(10f);
        game.Host.RunGameSeconds(0.1);
        yard.Hit(10f);
        var offsets = new List<(double Since, float X)>();
        var secondHit = game.Runtime.Time.Time;
        while (game.Runtime.Time.Time - secondHit < 0.28)
        {
            game.Step();
            offsets.Add((game.Runtime.Time.Time - secondHit, yard.Fence.Transform.Position.X - rest.X));
            Assert.Equal(rest.Y, yard.Fence.Transform.Position.Y);
        }

        // Still shaking past the time the first shake would have ended.
        Assert.Contains(offsets, o => o.Since > 0.21 && MathF.Abs(o.X) > 0.1f);
        Assert.All(offsets, o => Assert.InRange(o.X, -0.5f, 0.5f));
        // 0.28 s and 0.05 s more bring the time to about 0.33 s after the second hit, past the end
        // of the shake. The position must match the rest position exactly, so no offset from
        // either hit may be left behind.
        game.Host.RunGameSeconds(0.05);
        Assert.Equal(rest, yard.Fence.Transform.Position);
    }

    [Fact]
    public void With_both_shake_axes_off_a_hit_still_runs_the_shake_but_the_fence_stays_put()
    {
        var yard = Fence();

        yard.Hit(10f);
        yard.Texts.Game.Step(5);

        // The flag shows that the shake is running, so the unchanged position comes from the axes
        // being off and not from a shake that never started.
        Assert.True(yard.Fence.IsShaking);
        Assert.Equal(new Vector3(4f, -1f, 0f), yard.Fence.Transform.Position);
    }
}
