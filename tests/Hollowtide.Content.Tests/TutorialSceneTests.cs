/*
 * Plays the shipped tutorial from the keyboard, and checks how it is offered, left and finished.
 * Run boots the Tutorial scene with the setup that earlier screens would have done, and its Play
 * method acts out one lesson, frame by frame, until the guide moves on. The first two tests call
 * Play in lesson order and then check the scene reached and the saved values. The last test boots
 * the game itself, because it begins at the title and reaches the tutorial through the menu's
 * question.
 */
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped tutorial played headless with the keyboard, lesson by lesson, and left half-way.</summary>
public sealed class TutorialSceneTests
{
    private sealed class Run : ShippedGame
    {
        /// <summary>
        /// The callback runs before the scene loads, so the game mode, the starting guns and the
        /// level number are in place when the tutorial's objects wake. The fixed seed gives each
        /// run the same start, and two frames pass before a test looks at the scene.
        /// </summary>
        public Run()
            : base("Tutorial", seed: 3, beforeScene: runtime =>
            {
                runtime.CreateObject("GameMode").AddComponent<GameMode>().showInfor = false;
                StartingGuns.PickWhereEmpty(runtime);
                GlobalValue.levelPlaying = 3;
            }) => Host.Step(2);

        /// <summary>
        /// Looked up on each read, as the guide belongs to the scene; once the tutorial has been
        /// left there may be none.
        /// </summary>
        public TutorialGuide Guide => Runtime.FindObjectOfType<TutorialGuide>()!;

        public PlayerController Player => GameManager.Instance!.Player!;

        /// <summary>Plays one lesson as a keyboard player would until the guide moves on; false if it never does.</summary>
        public bool Play(TutorialStep lesson, int maxFrames = 60 * 40)
        {
            // The default limit is 2400 frames, 40 seconds at 60 frames a second.
            for (var frame = 0; frame < maxFrames; frame++)
            {
                // The scene name is tested first, so the guide is not read after the tutorial has
                // closed. A guide already on another lesson also returns true at once, so lessons
                // must be played in order.
                if (Runtime.Scenes.ActiveScene.Name != "Tutorial" || Guide.Step != lesson)
                {
                    // Lets go of the walk key, so the next lesson does not begin with the player
                    // still walking.
                    Input.ReleaseKey(Key.D);
                    return true;
                }

                Act(lesson, frame);
                Host.Step();
            }

            return false;
        }

        /// <summary>
        /// Gives one frame's input. Walking lessons hold D throughout, while the others release it
        /// and tap their key now and then.
        /// </summary>
        private void Act(TutorialStep lesson, int frame)
        {
            var walk = lesson is TutorialStep.Walk or TutorialStep.PickUpGun or TutorialStep.Coins or TutorialStep.Helicopter;
            if (walk)
            {
                Input.HoldKey(Key.D);
                return;
            }

            Input.ReleaseKey(Key.D);
            // The signed X distance to the closest living enemy. The cast to a nullable makes an
            // empty search give null; a plain float would give 0, which reads as an enemy right on
            // the player.
            var nearest = Runtime.FindObjectsOfType<Enemy>()
                .Where(e => e.currentHealth > 0)
                .Select(e => e.Transform.Position.X - Player.Transform.Position.X)
                .OrderBy(MathF.Abs)
                .Cast<float?>()
                .FirstOrDefault();
            // Acts on frames 0, 10, 20 and so on, which keeps the key presses apart.
            if (frame % 10 != 0)
            {
                return;
            }

            switch (lesson)
            {
                case TutorialStep.Shoot:
                    Input.PressKey(Key.J);
                    break;
                // Strikes when an enemy is within 1.4 on either side. With none that near, the
                // next case still presses K while the gun is out; otherwise the player waits for
                // an enemy to come.
                case TutorialStep.Melee when nearest is { } dx && MathF.Abs(dx) < 1.4f:
                    Input.PressKey(Key.K);
                    break;
                case TutorialStep.Melee when Player.weaponState == WEAPON_STATE.GUN:
                    Input.PressKey(Key.K);
                    break;
                case TutorialStep.ChangeGun:
                    Input.PressKey(Key.Q);
                    break;
                case TutorialStep.Grenade:
                    Input.PressKey(Key.L);
                    break;
            }
        }
    }

    [Fact]
    public void Every_lesson_waits_for_its_action_then_the_helicopter_ends_the_tutorial_in_the_menu_passing_no_level_and_keeping_the_coins()
    {
        var run = new Run();
        var coins = GlobalValue.SavedCoins;
        Assert.Equal(TutorialStep.Walk, run.Guide.Step);
        Assert.Equal(GameState.Playing, GameManager.Instance!.State);

        // Standing still teaches nothing: the first lesson waits. The boosts, spent for good, stay out of it.
        run.Host.RunGameSeconds(3);
        Assert.Equal(TutorialStep.Walk, run.Guide.Step);
        var boosts = run.Runtime.FindObjectsOfType<Hollowtide.Game.Levels.BoostItemUI>(includeInactive: true);
        Assert.NotEmpty(boosts);
        Assert.All(boosts, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.StartsWith("Walk right with D", run.Guide.PromptText);

        var learnt = new List<TutorialStep>();
        // Relies on the steps being declared in teaching order, with Done last.
        for (var lesson = TutorialStep.Walk; lesson < TutorialStep.Done; lesson++)
        {
            Assert.True(run.Play(lesson), $"stuck on {lesson}: player at {run.Player.Transform.Position}, health {run.Player.currentHealth}");
            learnt.Add(lesson);
            if (lesson == TutorialStep.PickUpGun)
            {
                Assert.Equal("rifle", run.Player.gunTypeID!.gunID);
            }
        }

        // All enum values but the last, so a step added to the tutorial has to be played here as
        // well.
        Assert.Equal(Enum.GetValues<TutorialStep>()[..^1], learnt);
        Assert.True(run.Host.RunUntil(() => run.Runtime.Scenes.ActiveScene.Name == "Menu", maxFrames: 60 * 30));
        // The tutorial is marked as done, yet no level counts as passed and the coins are
        // unchanged, though a level number was set and coins were picked up on the way.
        Assert.Equal((1, 0, coins), (run.Runtime.SavedValues.GetInt(TutorialGuide.DoneKey, 0), GlobalValue.LevelPass, GlobalValue.SavedCoins));
        Assert.Equal(0, GlobalValue.LevelStar(0));
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void The_leave_button_goes_back_to_the_menu_at_any_lesson_with_the_coins_as_they_were()
    {
        var run = new Run();
        var coins = GlobalValue.SavedCoins;
        // Two lessons are played first, so that the tutorial is left part-way and not at its
        // start.
        Assert.True(run.Play(TutorialStep.Walk));
        Assert.True(run.Play(TutorialStep.Shoot));

        var leave = run.Runtime.FindObject("Guide")!.Transform.Find("Leave")!.GameObject.GetComponent<RectWidget>()!;
        run.Input.Tap(leave.ScreenRect.Center);
        Assert.True(run.Host.RunUntil(() => run.Runtime.Scenes.ActiveScene.Name == "Menu", maxFrames: 120));

        // Leaving early does not mark the tutorial as done, but it does count as offered, so the
        // menu will not ask again.
        Assert.Equal((0, 1, coins), (run.Runtime.SavedValues.GetInt(TutorialGuide.DoneKey, 0), run.Runtime.SavedValues.GetInt(TutorialGuide.OfferedKey, 0), GlobalValue.SavedCoins));
    }

    [Fact]
    public void A_fresh_save_is_offered_the_tutorial_once_after_the_title_and_its_yes_opens_it()
    {
        var runtime = new Runtime();
        var content = GameContent.Load(runtime, ContentPaths.Find()!);
        Assert.True(content.Errors.Count == 0, content.Errors.ToString());
        GameRun.Enter(runtime);
        var input = runtime.SimulatedInput();
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.Scenes.LoadSceneNow("Start"));
        Assert.True(host.RunUntil(() => runtime.Scenes.ActiveScene.Name == "Menu", maxFrames: 600));
        host.Step(2);
        // Finds the menu afresh on each call, because the scene is loaded again half-way through.
        // ActiveInHierarchy also needs the panel's parents to be active.
        bool Offered() => runtime.FindObject("Menu")!.Transform.Find("TutorialOffer/Panel")!.GameObject.ActiveInHierarchy;
        void Press(string path)
        {
            input.Tap(runtime.FindObject("Menu")!.Transform.Find(path)!.GameObject.GetComponent<RectWidget>()!.ScreenRect.Center);
            host.Step(3);
        }

        // Not over the title: the question waits until the player is past it.
        host.Step(30);
        Assert.False(Offered());
        Press("Title/TitleButton");
        Assert.True(Offered());
        Press("TutorialOffer/Panel/Box/TutorialOfferNo");
        Assert.False(Offered());

        // Loading the menu anew shows that the refusal was saved and not just held by the closed
        // panel.
        Assert.True(runtime.Scenes.LoadSceneNow("Menu"));
        host.Step(3);
        Press("Title/TitleButton");
        Assert.False(Offered());

        // Asked again on an erased save, this time taken.
        runtime.SavedValues.DeleteAll();
        // The question returns within three frames of the erase, with no reload and no further
        // press, as the title has already been passed.
        host.Step(3);
        Assert.True(Offered());
        Press("TutorialOffer/Panel/Box/TutorialOfferYes");
        Assert.True(host.RunUntil(() => runtime.Scenes.ActiveScene.Name == "Tutorial", maxFrames: 120));
    }
}
