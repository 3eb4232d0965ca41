/*
 * Drives the menu scene's controls page with simulated keys against an in-memory store, and checks
 * the labels, the live bindings and the stored values. OpenPage builds the player and brings up
 * the page; Label and Status read its texts back. The test is one chain of rebind, clash, cancel,
 * pad button, second run and reset, and each step relies on the state the one before left. The two
 * players share the SavedValues object, so what the second one knows has come through the store.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Storage;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Content.Tests;

/// <summary>The settings panel's controls page, driven by keys: rebinding shows, applies at once, is stored for the next run and resets.</summary>
public sealed class ControlsPageTests
{
    /// <summary>
    /// Single throws when no action or more than one carries the name, so a renamed binding fails
    /// here and not as a wrong label later.
    /// </summary>
    private static readonly ControlAction s_shoot = ControlBindings.Actions.Single(a => a.Binding == "Shoot");
    private static readonly ControlAction s_grenade = ControlBindings.Actions.Single(a => a.Binding == "Grenade");

    /// <summary>
    /// Shows the settings panel directly, but reaches the controls page through its own button; the
    /// assert reports a failed navigation before any label is read.
    /// </summary>
    private static (KeyboardPlayer Player, GameObject Page) OpenPage(SavedValues store)
    {
        var player = KeyboardPlayer.Open("Menu", store);
        var menu = player.Runtime.FindObject("Menu")!.Transform;
        menu.Find("Title")!.GameObject.SetActive(false);
        menu.Find("TutorialOffer")!.GameObject.SetActive(false);
        menu.Find("Settings")!.GameObject.SetActive(true);
        player.Host.Step(2);
        player.Through(menu.Find("Settings")!.GameObject, "Box/ControlsButton");
        var page = menu.Find("Settings/Controls")!.GameObject;
        Assert.True(page.ActiveInHierarchy);
        return (player, page);
    }

    private static string Label(GameObject page, string row, string child) =>
        page.Transform.Find($"Box/{row}/{child}")!.GameObject.GetComponentInChildren<Label>()!.text;

    private static string Status(GameObject page) => page.Transform.Find("Box/Status")!.GameObject.GetComponent<Label>()!.text;

    [Fact]
    public void A_key_and_a_pad_button_rebound_on_the_page_apply_at_once_show_their_clash_and_come_back_next_run()
    {
        var store = SavedValues.InMemory();
        var (player, page) = OpenPage(store);
        player.Through(page, "Box/Row_Shoot/Keys");
        Assert.Equal("...", Label(page, "Row_Shoot", "Keys"));

        // K is the machete's: the shot takes it, both rows show the clash, and K now fires.
        player.Key(Key.K);
        var input = player.Runtime.Input();
        Assert.Equal(("K", "K"), (Label(page, "Row_Shoot", "Keys"), Label(page, "Row_Melee", "Keys")));
        Assert.Contains("Machete", Status(page));
        // A rebind replaces the list instead of adding to it: Shoot goes from J and Space to K
        // alone.
        Assert.Equal([Key.K], input.Bindings.buttons.Single(b => b.name == "Shoot").keys);

        // Escape while waiting gives up: nothing changes and the page stays open.
        player.Widgets.Focus(page.Transform.Find("Box/Row_Grenade/Keys")!.GameObject.GetComponent<Button>());
        player.Key(Key.Enter);
        player.Key(Key.Escape);
        Assert.Equal(("L", true), (Label(page, "Row_Grenade", "Keys"), page.ActiveInHierarchy));

        player.Runtime.SimulatedInput().SetGamepadConnected(true);
        // Enter on the focused cell starts the wait, and the pad button pressed next is taken as
        // the answer; FaceWest is shown as X.
        player.Widgets.Focus(page.Transform.Find("Box/Row_Grenade/Pad")!.GameObject.GetComponent<Button>());
        player.Key(Key.Enter);
        player.Runtime.SimulatedInput().PressGamepadButton(GamepadButton.FaceWest);
        player.Host.Step(3);
        Assert.Equal("X", Label(page, "Row_Grenade", "Pad"));

        // The next run reads the stored controls.
        var next = KeyboardPlayer.Open("Menu", store);
        var controls = ControlBindings.Of(next.Runtime);
        Assert.Equal([Key.K], controls.Keys(s_shoot));
        Assert.Equal([GamepadButton.FaceWest], controls.Pads(s_grenade));

        // Defaults: the shipped controls, and nothing stored.
        player.Through(page, "Box/ResetButton");
        Assert.Equal(("J / Space", "RB", ""), (Label(page, "Row_Shoot", "Keys"), Label(page, "Row_Grenade", "Pad"), Status(page)));
        // Resetting removes the stored entry rather than saving the defaults as values of their
        // own.
        Assert.False(store.HasKey(ControlBindings.SavedKey));
        Assert.Empty(player.Log.Errors);
    }
}
