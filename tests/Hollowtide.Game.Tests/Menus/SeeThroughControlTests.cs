using System.Numerics;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Tests.Menus;

/// <summary>The on-screen controls let the fight show through and come back whole when used.</summary>
public sealed class SeeThroughControlTests
{
    [Theory]
    [InlineData(false, true, 0.4f, 0.4f)]
    [InlineData(false, false, 0.4f, 1f)]
    [InlineData(true, true, 0.4f, 1f)]
    [InlineData(true, false, 0.4f, 1f)]
    [InlineData(false, true, -2f, 0f)]
    [InlineData(false, true, 7f, 1f)]
    public void A_control_is_see_through_only_over_the_fight_and_while_not_in_use(bool inUse, bool fightBehind, float seeThrough, float expected) =>
        Assert.Equal(expected, SeeThroughControl.TargetAlpha(inUse, fightBehind, seeThrough));

    private const int FightLayer = 9;

    // A control in the middle of the screen, and a foe on the fight's layer at the given world point.
    [Theory]
    [InlineData(0f, 0f, FightLayer, true)]    // right under the control
    [InlineData(6f, 0f, FightLayer, false)]   // off to the side, clear of it
    [InlineData(0f, 0f, 0, false)]            // under it, but not on a layer that counts
    public void A_control_fades_over_a_foe_under_it_in_the_cameras_view_and_stays_opaque_elsewhere(float x, float y, int layer, bool fades)
    {
        var game = new GameFixture();
        game.Runtime.Screen.Report(1280, 720, false, 96f);
        var cameraObject = game.Runtime.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().orthographicSize = 3.6f;

        var foe = game.Runtime.CreateObject("Foe");
        foe.Layer = layer;
        foe.Transform.Position = new Vector3(x, y, 0f);
        foe.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);

        var control = game.Runtime.CreateObject("Fire");
        var rect = control.AddComponent<RectWidget>();
        (rect.anchorMin, rect.anchorMax, rect.sizeDelta) = (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120f, 120f));
        var seeThrough = control.AddComponent<SeeThroughControl>();
        (seeThrough.behind, seeThrough.seeThroughAlpha, seeThrough.fadeSeconds) = (LayerMask.Of(FightLayer), 0.4f, 0f);

        game.Step(3);

        Assert.Equal(fades ? 0.4f : 1f, control.GetComponent<CanvasGroup>()!.Alpha, 3);
    }
}
