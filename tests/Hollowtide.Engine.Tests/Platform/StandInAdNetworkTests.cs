/*
 * Drives StandInAdNetwork through a headless host, whose steps move time forward without a window.
 * A test loads an advert, steps until the callback delivers it, shows it, and then acts on the
 * network's Current showing as a player would. The behaviour value decides whether loading or
 * showing fails, and events and rewards are collected in lists or counters for comparison.
 */
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Hosting;
using Hollowtide.Engine.Platform.Services;

namespace Hollowtide.Engine.Tests.Platform;

public sealed class StandInAdNetworkTests
{
    /// <summary>
    /// Short fixed times let tests count steps: half a second to load, four when slow, and a
    /// two-second countdown.
    /// </summary>
    private static (StandInAdNetwork Network, HeadlessHost Host) Network(StandInAdBehaviour behaviour)
    {
        var runtime = new Runtime();
        var network = StandInAdNetwork.Install(runtime);
        (network.Behaviour, network.LoadSeconds, network.SlowLoadSeconds, network.CountdownSeconds) = (behaviour, 0.5f, 4f, 2f);
        return (network, new HeadlessHost(runtime));
    }

    /// <summary>
    /// "fail-show" still delivers an advert without an error, since that behaviour fails only when
    /// the advert is shown.
    /// </summary>
    [Theory]
    [InlineData("fill", 0.5, true, null)]
    [InlineData("empty", 0.5, false, "No fill.")]
    [InlineData("fail-load", 0.5, false, "Network error.")]
    [InlineData("fail-show", 0.5, true, null)]
    [InlineData("slow", 4.0, true, null)]
    public void A_load_answers_after_its_real_time_as_the_behaviour_says(string name, double seconds, bool fills, string? error)
    {
        Assert.True(StandInAdBehaviours.TryParse(name, out var behaviour));
        var (network, host) = Network(behaviour);
        var answers = new List<(IFullScreenAd? Ad, string? Error)>();
        network.Load(AdFormat.Rewarded, "unit", "keyword", (ad, e) => answers.Add((ad, e)));

        // Real time, not game time: a frozen game still loads its adverts.
        host.Runtime.Time.TimeScale = 0f;
        // At 60 steps a second, 0.5 s is 30 steps: after 28 nothing may have answered, and after
        // 32 there must be exactly one answer. The margin of two steps absorbs rounding in the
        // summed time.
        host.Step((int)(seconds * 60) - 2);
        Assert.Empty(answers);
        host.Step(4);

        var (loaded, reported) = Assert.Single(answers);
        Assert.Equal((fills, error), (loaded is not null, reported));
    }

    [Fact]
    public void An_advert_is_shown_once_covers_the_screen_and_rewards_only_a_close_after_its_countdown()
    {
        var (network, host) = Network(StandInAdBehaviour.Fill);
        IFullScreenAd? ad = null;
        network.Load(AdFormat.Rewarded, "unit", "", (a, _) => ad = a);
        host.Step(40);
        var events = new List<string>();
        ad!.Opened += () => events.Add("opened");
        ad.Closed += () => events.Add("closed");

        ad.Show(reward => events.Add("reward " + reward.Type));
        // An advert is used up as soon as it is shown, not when it closes.
        Assert.False(ad.CanShowAd());
        var showing = network.Current!;
        // Closing before the countdown ends has no effect: the showing goes on and no event is
        // raised.
        showing.Close();
        host.Step(60);
        // Sixty steps take one second off the two-second countdown.
        Assert.InRange(showing.Remaining, 0.98f, 1.02f);
        Assert.False(showing.CountdownDone);
        // This makes 121 steps in all, one past the 120 that the countdown needs, so Close now
        // works. The Skip after it finds the advert already finished and adds nothing.
        host.Step(61);
        showing.Close();
        showing.Skip();

        // The reward comes before the closed event, so a Closed handler can rely on the reward
        // having been given.
        Assert.Equal(["opened", "reward coins", "closed"], events);
        Assert.False(network.IsShowingAd);
        // Showing a used advert again raises no further events.
        ad.Show();
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void A_skipped_advert_and_one_that_fails_to_open_reward_nothing()
    {
        var (network, host) = Network(StandInAdBehaviour.FailShow);
        var ads = new List<IFullScreenAd>();
        network.Load(AdFormat.Rewarded, "a", "", (a, _) => ads.Add(a!));
        host.Step(40);
        var failures = new List<string>();
        var rewards = 0;
        ads[0].FailedToOpen += failures.Add;

        ads[0].Show(_ => rewards++);
        Assert.False(network.IsShowingAd);
        // The failure is checked after one step, by which time it must have been reported exactly
        // once.
        host.Step();
        Assert.Single(failures);

        network.Behaviour = StandInAdBehaviour.Fill;
        network.Load(AdFormat.Rewarded, "b", "", (a, _) => ads.Add(a!));
        host.Step(40);
        ads[1].Show(_ => rewards++);
        // Skipping during the countdown ends the advert without calling the reward callback, so
        // the counter covers both the failed and the skipped advert.
        network.Current!.Skip();
        Assert.Equal(0, rewards);
    }
}
