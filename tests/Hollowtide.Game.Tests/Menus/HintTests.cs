/*
 * Checks the hints shown during a level and the wording that goes with the player's device. The
 * first tests run a player rig through menu and play to time the first-shot hint, another places
 * the helicopter to see which hand lights up, and the last two press simulated devices and read
 * the prompt tables. Time is counted from StartGame, so the order of starting, shooting and
 * waiting decides each result.
 */
using System.Numerics;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests.Menus;

/// <summary>The in-level hints: the first-shot hint, the walk-on hand, and the device their words follow.</summary>
public sealed class HintTests
{
    /// <summary>
    /// Puts the game back to the menu state before the hint is spawned, so the hint starts as it
    /// would behind the mission panel. The group is filled in by the callback that Spawn runs, so
    /// it is set by the time this returns.
    /// </summary>
    private static (PlayerRig Rig, Tutorial Hint, CanvasGroup Group) HintInMenuState()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("pistol"));
        rig.Manager.State = GameState.Menu;
        CanvasGroup group = null!;
        var hint = rig.Game.Spawn<Tutorial>("Hint", t => t.canvasG = group = t.GameObject.AddComponent<CanvasGroup>());
        rig.Step();
        return (rig, hint, group);
    }

    /// <summary>
    /// A null shot time means the player never fires; the other two fire before the three seconds
    /// are up, the last only just.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1.0, false)]
    [InlineData(2.9, false)]
    public void The_hint_shows_three_seconds_into_play_unless_the_player_fired_first(double? shotAt, bool shows)
    {
        var (rig, hint, group) = HintInMenuState();

        // The mission panel's time does not count towards the delay.
        rig.Seconds(5);
        Assert.Equal((0f, true), (group.Alpha, hint.GameObject.ActiveSelf));
        rig.Manager.StartGame();
        if (shotAt is { } at)
        {
            rig.Seconds(at);
            rig.Player.Shoot();
        }

        // Waits for the rest of 3.2 seconds of play: after a shot at 1.0 that is 2.2 more, so
        // every case is judged at the same moment.
        rig.Seconds(3.2 - (shotAt ?? 0));

        Assert.Equal(shows, hint.GameObject.ActiveSelf);
        Assert.Equal(shows ? 1f : 0f, group.Alpha);
    }

    [Fact]
    public void A_shown_hint_goes_for_good_with_the_first_shot()
    {
        var (rig, hint, group) = HintInMenuState();
        rig.Manager.StartGame();
        rig.Seconds(3.2);
        Assert.Equal(1f, group.Alpha);

        rig.Player.Shoot();
        rig.Seconds(0.15);

        Assert.False(hint.GameObject.ActiveSelf);
        // No timed call may be left over, as one could bring the hint back after it was hidden.
        Assert.False(hint.IsInvoking());
    }

    [Theory]
    [InlineData(2f, true, false)]
    [InlineData(-2f, false, true)]
    [InlineData(0f, false, false)]
    public void The_hand_shows_only_the_side_of_the_helicopter_and_none_level_with_the_player(float helicopterDx, bool right, bool left)
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("pistol"));
        var playerX = rig.Player.Transform.Position.X;
        // Placed relative to the player, so the sign of the distance alone picks the side.
        rig.Game.Spawn<HellicopterFinishPoint>("Helicopter").Transform.Position = new Vector3(playerX + helicopterDx, 0f, 0f);
        var leftHand = rig.Game.Runtime.CreateObject("Left");
        var rightHand = rig.Game.Runtime.CreateObject("Right");
        // Spawned inactive because the side is chosen when the hand is switched on; by then the
        // helicopter and both hands exist.
        var hand = rig.Game.Spawn<HandDirectionUI>("Hand", h => (h.leftHand, h.rightHand) = (leftHand, rightHand), active: false);

        hand.GameObject.SetActive(true);

        Assert.Equal((right, left), (rightHand.ActiveSelf, leftHand.ActiveSelf));
    }

    [Fact]
    public void The_device_in_use_is_the_last_one_pressed_and_prompts_follow_it()
    {
        var game = new GameFixture();
        var input = game.Runtime.SimulatedInput();
        var device = DeviceInUse.Of(game.Runtime);
        var seen = new List<(InputDevice, string)>();
        // Records the device and its prompt two frames after the press, once the input has been
        // read.
        void After(Action press)
        {
            press();
            game.Step(2);
            seen.Add((device.Current, TutorialPrompts.For(TutorialStep.ChangeGun, device.Current)));
        }

        Assert.Equal(InputDevice.Keyboard, device.Current);
        // Connecting a gamepad is not using it, and neither is a stick at 0.3: the first entry
        // recorded is still the keyboard. At 0.9 the stick counts as a press.
        input.SetGamepadConnected(true);
        After(() => input.SetGamepadAxis(GamepadAxis.LeftStickX, 0.3f));
        After(() => input.SetGamepadAxis(GamepadAxis.LeftStickX, 0.9f));
        After(() => input.Tap(new Vector2(100, 100)));
        After(() => input.PressKey(Key.Q));
        After(() => input.PressGamepadButton(GamepadButton.FaceNorth));
        After(() => input.TapTouch(1, new Vector2(50, 50)));

        Assert.Equal(
            [
                (InputDevice.Keyboard, "Change guns: press Q or Tab"),
                (InputDevice.Gamepad, "Change guns: press Y"),
                (InputDevice.Mouse, "Change guns: click the gun button"),
                (InputDevice.Keyboard, "Change guns: press Q or Tab"),
                (InputDevice.Gamepad, "Change guns: press Y"),
                (InputDevice.Touch, "Change guns: tap the gun button"),
            ],
            seen);
        // Asking again gives the same tracker, so prompts elsewhere in this game agree on the
        // device.
        Assert.Same(device, DeviceInUse.Of(game.Runtime));
    }

    [Fact]
    public void Every_lesson_has_words_for_every_device_in_every_language()
    {
        var missing = new List<string>();
        foreach (var step in Enum.GetValues<TutorialStep>())
        {
            foreach (var device in Enum.GetValues<InputDevice>())
            {
                // Three different texts among the four languages are enough, since two languages
                // may share a wording; fewer suggests a text that was copied and not translated.
                var texts = Enumerable.Range(0, 4).Select(lang => TutorialPrompts.For(step, device, lang)).ToList();
                if (texts.Any(string.IsNullOrWhiteSpace) || texts.Distinct().Count() < 3)
                {
                    missing.Add($"{step}/{device}");
                }
            }
        }

        Assert.Empty(missing);
        Assert.Equal("Cambia de arma: pulsa Y", TutorialPrompts.For(TutorialStep.ChangeGun, InputDevice.Gamepad, 1));
        // Language 9 is outside the four that exist and falls back to English.
        Assert.Equal("Press J or Space to shoot", TutorialPrompts.FirstShot(InputDevice.Keyboard, 9));
        Assert.Equal(("LEÇON 1 SUR 8", "LESSON 8 OF 8"), (TutorialPrompts.Lesson(TutorialStep.Walk, 2), TutorialPrompts.Lesson(TutorialStep.Done)));
    }
}
