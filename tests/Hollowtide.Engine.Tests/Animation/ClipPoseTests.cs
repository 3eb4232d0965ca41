/*
 * Checks how clips turn into poses on transforms and visuals, how a key search resumes from a
 * remembered key, and that steady playback allocates no memory. The pose tests share a small rig
 * written as JSON: Build makes an object from it, a test picks a state with Play, and time is
 * moved on before the pose is read. The curve test uses bare curves without an animator. The
 * allocation test loads the walker content into its own fixture and warms it up before measuring.
 */
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Tests.Animation;

public sealed class ClipPoseTests
{
    /// <summary>
    /// The scale keys begin at 0.25 and end at 0.75, inside the clip, so values outside them have
    /// to be held. Tail occurs only in the still clip and Build makes no such part, which the
    /// warning test depends on.
    /// </summary>
    private const string Rig = """
        {
          "clips": [
            {
              "name": "swing", "length": 1,
              "parts": {
                "Body/Arm": {
                  "angle": [[0, 0], [0.5, 90], [1, 0]],
                  "position": { "interpolation": "stepped", "keys": [[0, 1, 2], [0.5, 3, 4]] },
                  "scale": [[0.25, 1, 1], [0.75, 2, 0.5]]
                },
                "Body/Head": {
                  "picture": [[0, "head"], [0.5, "head_hit"]],
                  "color": [[0, 1, 1, 1, 1], [1, 1, 0, 0, 0.5]]
                }
              }
            },
            { "name": "still", "length": 1, "loop": true, "parts": { "Body/Arm": { "angle": [[0, 30]] }, "Tail": { "angle": [[0, 5]] } } }
          ],
          "controllers": [{ "name": "rig", "states": [{ "name": "Swing", "clip": "swing" }, { "name": "Still", "clip": "still" }] }]
        }
        """;

    private readonly AnimationFixture _fx = new(Rig);

    private (Animator Animator, Transform Arm, FakeVisual Head) Build()
    {
        var (animator, _) = _fx.Make("rig", "rig", "Body/Arm", "Body/Head");
        var head = animator.Transform.Find("Body/Head")!.GameObject.AddComponent<FakeVisual>();
        return (animator, animator.Transform.Find("Body/Arm")!, head);
    }

    private static float Degrees(Transform t)
    {
        // An Euler angle may come back as 350 where a key said -10; folding values above 180 gives
        // 350 - 360 = -10, so small negative turns compare directly.
        var z = Angles.ToEuler(t.LocalRotation).Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// At 0.375 the angle is 0.375 / 0.5 of 90, or 67.5, and the scale is a quarter of the way from
    /// its first key to its second: 1.25 and 0.875. At 2.0 the clip, 1 s long and not looping,
    /// holds its end.
    /// </summary>
    [Theory]
    // time → angle (linear), position (stepped), scale (linear, held before its first key)
    [InlineData(0.0, 0f, 1f, 2f, 1f, 1f)]
    [InlineData(0.25, 45f, 1f, 2f, 1f, 1f)]
    [InlineData(0.375, 67.5f, 1f, 2f, 1.25f, 0.875f)]
    [InlineData(0.5, 90f, 3f, 4f, 1.5f, 0.75f)]
    [InlineData(0.75, 45f, 3f, 4f, 2f, 0.5f)]
    [InlineData(2.0, 0f, 3f, 4f, 2f, 0.5f)]
    public void Parts_follow_linear_keys_smoothly_and_stepped_keys_in_jumps(double time, float angle, float x, float y, float sx, float sy)
    {
        var (animator, arm, _) = Build();
        // A position key gives only x and y, so a z of 7 that survives the step shows that depth
        // is left alone.
        arm.LocalPosition = new Vector3(0f, 0f, 7f);
        animator.Play("Swing");

        animator.Step((float)time);

        Assert.Equal(angle, Degrees(arm), 2);
        Assert.Equal(new Vector3(x, y, 7f), arm.LocalPosition);
        Assert.Equal(sx, arm.LocalScale.X, 4);
        Assert.Equal(sy, arm.LocalScale.Y, 4);
    }

    [Fact]
    public void Pictures_swap_in_steps_and_visuals_hear_only_changes()
    {
        var (animator, _, head) = Build();
        animator.Play("Swing");

        // Eight steps of 0.125 reach exactly 1, as 0.125 has no rounding in binary. The fourth
        // lands on 0.5, so colors[3] is halfway between the two color keys.
        for (var i = 0; i < 8; i++)
        {
            animator.Step(0.125f);
        }

        Assert.Equal(["head", "head_hit"], head.pictures);
        Assert.Equal(new Vector4(1f, 0f, 0f, 0.5f), head.colors[^1]);
        Assert.Equal(new Vector4(1f, 0.5f, 0.5f, 0.75f), head.colors[3]);

        // The clip has ended: nothing changes, so nothing more is sent.
        var sent = head.colors.Count;
        animator.Step(0.125f);
        Assert.Equal(sent, head.colors.Count);

        // Starting over sends the first picture again.
        animator.Play("Swing");
        animator.Step(0.125f);
        Assert.Equal(["head", "head_hit", "head"], head.pictures);
    }

    [Fact]
    public void A_pose_that_does_not_change_leaves_the_transform_unmoved()
    {
        var (animator, arm, _) = Build();
        animator.Play("Still");
        animator.Step(0.1f);
        // The first step may write the pose, so the version is taken after it; the later steps
        // sample the same 30 degrees and must not write again.
        var version = arm.Version;

        animator.Step(0.1f);
        animator.Step(0.1f);

        Assert.Equal(version, arm.Version);
    }

    [Fact]
    public void A_part_the_rig_lacks_is_warned_about_once_and_the_rest_still_moves()
    {
        var (animator, arm, _) = Build();
        // Both objects lack Tail and play for three frames, so a warning per frame or per animator
        // would break the single count.
        var (other, _) = _fx.Make("rig", "other", "Body/Arm");
        animator.Play("Still");
        other.Play("Still");

        _fx.Frames(3);

        Assert.Single(_fx.Log.Warnings, w => w.Contains("'Tail'", StringComparison.Ordinal));
        Assert.Equal(30f, Degrees(arm), 2);
    }

    [Fact]
    public void Sampling_from_the_last_key_finds_what_a_fresh_search_finds()
    {
        var times = new[] { 0.1f, 0.2f, 0.5f, 0.55f, 0.9f };
        var curve = new ClipCurve(2, times, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10], Interpolation.Linear);
        var pictures = new PictureCurve(times, ["a", "b", "c", "d", "e"]);
        // Small steps forward, keys hit exactly, a loop back to the start, jumps over keys, before the first key, past the last, and no time at all.
        float[] walk = [0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.21f, 0.5f, 0.52f, 0.56f, 0.8f, 0.9f, 1.2f, 0.02f, 0.3f, 0.95f, 0.12f, -1f, float.NaN, 0.54f, 0.55f];
        // The remembered keys carry over from one time to the next, so a backward jump starts from
        // a key that lies too late. The overload without one serves as the reference.
        var curveKey = 0;
        var pictureKey = 0;
        foreach (var t in walk)
        {
            Assert.Equal(curve.Sample(t), curve.Sample(t, ref curveKey));
            Assert.Equal(pictures.KeyAt(t), pictures.KeyAt(t, ref pictureKey));
        }
    }

    [Fact]
    public void Steady_playback_allocates_nothing()
    {
        var fx = new AnimationFixture(File.ReadAllText(Path.Combine(AnimationFixture.ContentFolder, "test_walker.json")), "test_walker.json");
        var animators = new List<Animator>();
        for (var i = 0; i < 20; i++)
        {
            var (animator, log) = fx.Make("test_walker", "walker" + i, "Body/Head", "Body/ArmR", "Body/ArmL", "LegL", "LegR");
            // The test's own journal would allocate; a counter takes the events instead.
            log.Enabled = false;
            animator.GameObject.AddComponent<EventCounter>();
            var head = animator.Transform.Find("Body/Head")!.GameObject.AddComponent<FakeVisual>();
            head.pictures = new List<string>(1000);
            head.colors = new List<Vector4>(1000);
            animators.Add(animator);
        }

        var system = fx.Runtime.Animation();
        // Walk, strike, fall and idle once each so that every clip is bound and every event resolved.
        animators[0].SetFloat("speed", 1f);
        animators[1].SetTrigger("attack");
        animators[2].SetBool("isDead", true);
        for (var i = 0; i < 100; i++)
        {
            system.Step(1f / 60f);
        }

        // Odd animators walk and even ones idle, so the measured run mixes both states. The 60
        // steps after this let the changes settle first.
        for (var i = 3; i < animators.Count; i++)
        {
            animators[i].SetFloat("speed", i % 2);
        }

        for (var i = 0; i < 60; i++)
        {
            system.Step(1f / 60f);
        }

        var counter = animators[0].GetComponent<EventCounter>()!;
        var heard = counter.count;
        var allocated = AllocationMeter.LeastBytesPerWindow(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                system.Step(1f / 60f);
            }
        });

        Assert.Equal(0, allocated);
        // A run in which events had stopped could allocate nothing too; the walking animator must
        // have gone on making calls.
        Assert.True(counter.count > heard);
    }

    public sealed class EventCounter : Component
    {
        public int count;

        public void Footstep(string side) => count += side.Length > 0 ? 1 : 0;

        public void Hit() => count++;

        public void Fallen() => count++;
    }
}
