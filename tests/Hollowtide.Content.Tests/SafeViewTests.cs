using System.Globalization;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>The fight stays clear of the HUD's buttons: the soldier and every objective, at every stretch of the shipped levels.</summary>
public sealed class SafeViewTests
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentPaths.Find()!, "Levels"), "Level *.json"))
        {
            data.Add(int.Parse(Path.GetFileNameWithoutExtension(file)["Level ".Length..], CultureInfo.InvariantCulture));
        }

        return data;
    }

    private static (Runtime Runtime, HeadlessHost Host, SimulatedInput Input) Open(int level)
    {
        var run = new CampaignTests.Run(level, bot: false, seed: 3);
        run.Host.Step(2);
        return (run.Runtime, run.Host, run.Input);
    }

    /// <summary>
    /// Every stretch the camera can be held to (a wave's, and the level's own limits), seen from its two
    /// ends: an objective in the unsafe strip on the far side of an end can never be brought into the
    /// safe part, with the on-screen controls showing or with hints.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_objective_of_a_stretch_lies_in_the_safe_view(int level)
    {
        var (runtime, _, _) = Open(level);
        var camera = Camera.Main(runtime)!;
        var half = camera.HalfWidth;
        var follow = CameraFollow.Instance!;
        var stretches = new List<(string Name, float Left, float Right)> { ("the level", follow.limitLeft, follow.limitRight) };
        foreach (var wave in runtime.FindObjectsOfType<WaveTrigger>())
        {
            if (wave.useLimitOption)
            {
                var x = wave.Transform.Position.X;
                stretches.Add((wave.GameObject.Name, x - wave.limitLeft, x + wave.limitRight));
            }
        }

        var objectives = new List<(string Name, float X)>();
        void Add<T>() where T : Component
        {
            foreach (var found in runtime.FindObjectsOfType<T>())
            {
                objectives.Add((found.GameObject.Path, found.Transform.Position.X));
            }
        }

        Add<CoinItem>();
        Add<BulletPack>();
        Add<HearthItem>();
        Add<CollectGunItem>();
        Add<TheFortrest>();
        Add<BabeFollower>();
        Add<AffectZone>();
        Add<HellicopterFinishPoint>();
        Assert.NotEmpty(stretches);

        var faults = new List<string>();
        foreach (var (name, left, right) in stretches)
        {
            var atLeft = CameraFollow.ClampLowerFirst(float.NegativeInfinity, left + half, right - half);
            var atRight = CameraFollow.ClampLowerFirst(float.PositiveInfinity, left + half, right - half);
            foreach (var touch in new[] { true, false })
            {
                var (safeLeft, _) = SafeView.Horizontal(View(atLeft, half), touch);
                var (_, safeRight) = SafeView.Horizontal(View(atRight, half), touch);
                foreach (var (objective, x) in objectives)
                {
                    if ((x >= atLeft - half && x < safeLeft) || (x <= atRight + half && x > safeRight))
                    {
                        faults.Add($"{objective} at x {x:0.0} in {name} [{left:0.0}, {right:0.0}], safe [{safeLeft:0.0}, {safeRight:0.0}] with {(touch ? "touch controls" : "hints")}");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>While a wave holds the camera the soldier, walking on into the edge, stops inside the safe part.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_soldier_stops_inside_the_safe_view_at_a_held_stretch(bool touchControls)
    {
        var (runtime, host, input) = Open(1);
        runtime.Input().ShowOnScreenControls = touchControls;
        GameManager.Instance!.StartGame();
        var camera = Camera.Main(runtime)!;
        foreach (var direction in new[] { 1f, -1f })
        {
            input.SetAxis("Horizontal", direction);
            host.RunGameSeconds(4);
            var x = GameManager.Instance.Player!.Transform.Position.X;
            var (left, right) = SafeView.Horizontal(camera.ViewBounds, touchControls);
            Assert.InRange(x, left + PlayerController.ViewEdgeMargin - 0.01f, right - PlayerController.ViewEdgeMargin + 0.01f);
        }
    }

    /// <summary>
    /// The hold-out between the cranes (spitters and summoners from both sides), the soldier kept alive in
    /// the middle of the safe part of the view: every lob and every call for minions comes from inside that
    /// part, never from under the HUD's buttons, though the dead could reach him from there.
    /// </summary>
    [Fact]
    public void The_dead_that_stand_off_to_throw_or_summon_do_it_where_the_player_sees_them()
    {
        var run = new CampaignTests.Run(12, bot: false);
        run.Host.Step(2);
        GameManager.Instance!.StartGame();
        var camera = Camera.Main(run.Runtime)!;
        var seen = new Dictionary<Component, float>();
        var (acts, faults) = (0, new List<string>());
        for (var frame = 0; frame < 60 * 60 && GameManager.Instance!.State != GameState.GameOver; frame++)
        {
            var (left, right) = SafeView.Horizontal(camera.ViewBounds, run.Runtime.Input().ShowOnScreenControls);
            if (GameManager.Instance.Player is { } player)
            {
                player.currentHealth = player.health;
                player.Transform.Position = player.Transform.Position with { X = (left + right) / 2f };
            }

            run.Host.Step();
            foreach (var enemy in run.Runtime.FindObjectsOfType<SmartEnemyGrounded>())
            {
                // Kept alive too, so that whatever hits them, each comes as far as it means to.
                enemy.currentHealth = enemy.isDead ? enemy.currentHealth : enemy.health;
                var x = enemy.Transform.Position.X;
                foreach (var (act, at) in new (Component? Act, float At)[]
                {
                    (enemy.GetComponent<EnemyThrowAttack>(), enemy.GetComponent<EnemyThrowAttack>()?.lastShoot ?? 0f),
                    (enemy.GetComponent<EnemyCallMinion>(), enemy.GetComponent<EnemyCallMinion>()?.lastCallTime ?? 0f),
                })
                {
                    if (act is null || at <= 0f || (seen.TryGetValue(act, out var before) && before == at))
                    {
                        continue;
                    }

                    seen[act] = at;
                    acts++;
                    if (x < left || x > right)
                    {
                        faults.Add($"{enemy.GameObject.Name} {act.GetType().Name} at x {x:0.0}, safe [{left:0.0}, {right:0.0}]");
                    }
                }
            }
        }

        Assert.True(acts >= 3, $"only {acts} throws or calls seen ({run.Summary()})");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static WorldRect View(float centre, float half) => new(new(centre - half, -10f), new(centre + half, 10f));
}
