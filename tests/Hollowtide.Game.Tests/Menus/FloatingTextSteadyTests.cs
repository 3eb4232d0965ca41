/*
 * Checks that a busy level screen settles to zero managed allocation per frame. Floating texts, a
 * damaged dummy with its health bar, the sandbox HUD and a moving camera run together through
 * windows of 60 frames, and the cheapest window must cost nothing. A few frames run before the
 * measurement, which keeps start-up work out of it.
 */
using System.Numerics;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Sandbox;
using Hollowtide.Game.Tests.Enemies;

namespace Hollowtide.Game.Tests.Menus;

public sealed class FloatingTextSteadyTests
{
    [Fact]
    public void Texts_shown_rising_and_following_with_counters_a_rocking_dummy_and_its_bar_allocate_nothing_per_frame()
    {
        var level = new FloatingTextFixture(poolSize: 4);
        level.Game.Runtime.Resources.Add("HealthBar", HealthBarTests.Template());
        var hud = level.Game.Spawn<SandboxHud>("Hud", h => (h.coinsText, h.bulletText, h.gunIcon) = (new Label(), new Label(), new Image()));
        var dummyObject = level.Game.Runtime.CreateObject("Dummy");
        var body = level.Game.Runtime.CreateObject("Body", dummyObject.Transform).Transform;
        // Inactive while it is put together, so body is set before the component wakes.
        dummyObject.SetActive(false);
        var dummy = dummyObject.AddComponent<TargetDummy>();
        dummy.body = body;
        dummyObject.SetActive(true);
        level.Game.Step(5);
        const string message = "25";
        var red = new Color(1f, 0f, 0f, 1f);

        var least = AllocationMeter.LeastBytesPerWindow(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                // Each text lives 60 frames and one starts every 15, so four overlap, which is the
                // pool's size.
                if (i % 15 == 0)
                {
                    level.Manager.ShowText(message, new Vector2(i * 0.1f, 0f), new Vector2(0f, 1.5f), red, -1);
                    dummy.TakeDamage(1f, Vector2.Zero, Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
                }

                level.View.Centre = new Vector2(i * 0.05f, 0f);
                level.Game.Step();
            }
        });

        Assert.Equal(0, least);
        Assert.NotNull(hud.coinsText!.text);
        Assert.True(((HealthBarEnemyNew)dummy.HealthBar!).IsShowing);
    }
}
