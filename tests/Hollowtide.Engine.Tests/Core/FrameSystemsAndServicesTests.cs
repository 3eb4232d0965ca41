/*
 * Checks the order in which a runtime drives its frame systems, and how its service container
 * finds and replaces entries. Probe systems append "phase:name" to one shared list, so a single
 * Frame call leaves a transcript to compare. A phase runs through all the systems before the next
 * phase begins, and within a phase lower orders come first.
 */
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Tests.Core;

public sealed class FrameSystemsAndServicesTests
{
    private sealed class Probe(string name, int order, List<string> heard) : IFrameSystem
    {
        public int Order => order;

        public void FrameStart() => heard.Add($"start:{name}");

        public void Update() => heard.Add($"update:{name}");

        public void Draw() => heard.Add($"draw:{name}");
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 3, 2, 1, 0 })]
    [InlineData(new[] { 2, 0, 3, 1 })]
    public void Systems_run_by_their_order_whatever_order_they_were_added_in(int[] addOrder)
    {
        (string Name, int Order)[] systems =
        [
            ("input", FrameOrder.Input), ("physics", FrameOrder.Physics), ("widgets", FrameOrder.Widgets), ("drawing", FrameOrder.Drawing),
        ];
        var heard = new List<string>();
        var runtime = new Runtime();
        foreach (var index in addOrder)
        {
            runtime.AddSystem(new Probe(systems[index].Name, systems[index].Order, heard));
        }

        runtime.Frame(1f / 60f);

        string[] names = ["input", "physics", "widgets", "drawing"];
        // Grouping by phase first and name second rules out a runtime that would finish one
        // system's three phases before turning to the next system.
        Assert.Equal(
            [.. names.Select(n => $"start:{n}"), .. names.Select(n => $"update:{n}"), .. names.Select(n => $"draw:{n}")],
            heard);
    }

    [Fact]
    public void Systems_of_equal_order_keep_the_order_they_were_added_in_and_one_added_mid_frame_joins_next_phase()
    {
        var heard = new List<string>();
        var runtime = new Runtime();
        runtime.AddSystem(new Probe("b", FrameOrder.Game, heard));
        runtime.AddSystem(new Probe("a", FrameOrder.Game, heard));
        // "late" is added while Update is running, so it misses that phase. It then draws first,
        // since FrameOrder.Input sorts ahead of FrameOrder.Game.
        runtime.AddSystem(new AddsInUpdate(runtime, new Probe("late", FrameOrder.Input, heard)));

        runtime.Frame(1f / 60f);

        Assert.Equal(["start:b", "start:a", "update:b", "update:a", "draw:late", "draw:b", "draw:a"], heard);
    }

    /// <summary>
    /// Implements just Order and Update; the interface supplies the other phases. It adds the
    /// system again on each Update, which suits a test of one frame.
    /// </summary>
    private sealed class AddsInUpdate(Runtime runtime, IFrameSystem next) : IFrameSystem
    {
        public int Order => FrameOrder.Drawing;

        public void Update() => runtime.AddSystem(next);
    }

    private sealed class Slot
    {
        public int Value;
    }

    [Fact]
    public void Services_are_found_by_exact_type_made_once_and_replaced_by_set()
    {
        var services = new Runtime().Services;
        Assert.Null(services.Get<Slot>());

        var made = 0;
        var first = services.GetOrAdd(() => new Slot { Value = ++made });
        Assert.Same(first, services.GetOrAdd(() => new Slot { Value = ++made }));
        Assert.Same(first, services.Get<Slot>());
        Assert.Equal(1, made);

        var replacement = new Slot { Value = 7 };
        services.Set(replacement);
        // Both the replacement and the factory would give a Value of 7, so the reference check is
        // what proves the factory's result was not used.
        Assert.Same(replacement, services.GetOrAdd(7, static v => new Slot { Value = v }));
        // A Slot is also an object, but lookup does not consider base types.
        Assert.Null(services.Get<object>());
    }
}
