using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Platform.Services;

/// <summary>
/// The ad network of the desktop, where no advertising service exists: the game's own house adverts.
/// Loads take a short real time and may come back empty or fail, as <see cref="Behaviour"/> says; a shown
/// advertisement is handed to the game's <see cref="Screen"/>, which draws it with its countdown.
/// </summary>
public sealed class StandInAdNetwork : IAdNetwork, IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly List<PendingLoad> _loads = [];
    private readonly List<Action> _due = [];
    private readonly List<Action> _running = [];

    public StandInAdNetwork(Runtime runtime) => _runtime = runtime;

    public int Order => FrameOrder.Game;

    public StandInAdBehaviour Behaviour { get; set; }

    /// <summary>True once the command line chose the behaviour: the content's setting then leaves it alone.</summary>
    public bool BehaviourFixed { get; set; }

    /// <summary>Real seconds a load takes.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Real seconds a load takes with <see cref="StandInAdBehaviour.Slow"/>.</summary>
    public float SlowLoadSeconds { get; set; } = 4f;

    /// <summary>Real seconds of a full-screen advertisement's countdown.</summary>
    public float CountdownSeconds { get; set; } = 5f;

    /// <summary>What draws a shown advertisement; without one it runs unseen (tests skip or close it through <see cref="Current"/>).</summary>
    public IAdScreen? Screen { get; set; }

    /// <summary>The full-screen advertisement on the screen now, or none.</summary>
    public AdShowing? Current { get; private set; }

    public bool IsShowingAd => Current is not null;

    /// <summary>The stand-in of <paramref name="runtime"/>, made and registered as its ad network on first use.</summary>
    public static StandInAdNetwork Install(Runtime runtime)
    {
        if (runtime.GetSystem<StandInAdNetwork>() is { } existing)
        {
            return existing;
        }

        var network = new StandInAdNetwork(runtime);
        runtime.AddSystem(network);
        runtime.Services.Set<IAdNetwork>(network);
        return network;
    }

    public void Initialize(string appId, Action onInitialized) => _due.Add(onInitialized);

    public void Load(AdFormat format, string unitId, string keyword, Action<IFullScreenAd?, string?> onLoaded) =>
        _loads.Add(new PendingLoad(Behaviour == StandInAdBehaviour.Slow ? SlowLoadSeconds : LoadSeconds, () => Complete(format, unitId, onLoaded)));

    public IBannerAd CreateBanner(string unitId, BannerPosition position)
    {
        var banner = new StandInBanner(position);
        _loads.Add(new PendingLoad(Behaviour == StandInAdBehaviour.Slow ? SlowLoadSeconds : LoadSeconds, () => banner.Loaded = Fills));
        return banner;
    }

    public void Update()
    {
        var dt = _runtime.Time.UnscaledDeltaTime;
        Current?.Tick(dt);
        for (var i = 0; i < _loads.Count; i++)
        {
            _loads[i].Remaining -= dt;
            if (_loads[i].Remaining <= 0f)
            {
                _due.Add(_loads[i].Complete);
                _loads.RemoveAt(i--);
            }
        }

        // Callbacks may queue more; those wait for the next frame, as a network's would.
        _running.AddRange(_due);
        _due.Clear();
        foreach (var callback in _running)
        {
            callback();
        }

        _running.Clear();
    }

    private bool Fills => Behaviour is StandInAdBehaviour.Fill or StandInAdBehaviour.Slow or StandInAdBehaviour.FailShow;

    private void Complete(AdFormat format, string unitId, Action<IFullScreenAd?, string?> onLoaded)
    {
        if (Behaviour == StandInAdBehaviour.Empty)
        {
            onLoaded(null, "No fill.");
        }
        else if (Behaviour == StandInAdBehaviour.FailLoad)
        {
            onLoaded(null, "Network error.");
        }
        else
        {
            onLoaded(new StandInAd(this, format, unitId), null);
        }
    }

    private sealed class PendingLoad(float seconds, Action complete)
    {
        public float Remaining { get; set; } = seconds;

        public Action Complete { get; } = complete;
    }

    private sealed class StandInAd(StandInAdNetwork network, AdFormat format, string unitId) : IFullScreenAd
    {
        private bool _spent;

        public AdFormat Format { get; } = format;

        public string UnitId { get; } = unitId;

        public string ResponseInfo => $"house advert ({Format}, unit '{UnitId}')";

        public event Action? Opened;

        public event Action? Closed;

        public event Action<string>? FailedToOpen;

        public event Action<long, string>? Paid;

        public event Action? Impression;

        public event Action? Clicked;

        public bool CanShowAd() => !_spent && !network.IsShowingAd;

        public void Show(Action<AdReward>? onReward = null)
        {
            if (!CanShowAd())
            {
                return;
            }

            _spent = true;
            if (network.Behaviour == StandInAdBehaviour.FailShow)
            {
                network._due.Add(() => FailedToOpen?.Invoke("The stand-in network was told to fail every show."));
                return;
            }

            var showing = new AdShowing(Format, UnitId, network.CountdownSeconds, (s, watched) => End(s, watched, onReward));
            showing.AdvertClicked += () => Clicked?.Invoke();
            network.Current = showing;
            Opened?.Invoke();
            Impression?.Invoke();

            // A house advert earns the game nothing.
            Paid?.Invoke(0, "USD");
            network.Screen?.Present(showing);
        }

        public void Destroy()
        {
            _spent = true;
            Opened = null;
            Closed = null;
            FailedToOpen = null;
            Paid = null;
            Impression = null;
            Clicked = null;
        }

        private void End(AdShowing showing, bool watched, Action<AdReward>? onReward)
        {
            if (network.Current == showing)
            {
                network.Current = null;
            }

            if (watched && showing.IsRewarded)
            {
                onReward?.Invoke(new AdReward("coins", 1));
            }

            Closed?.Invoke();
        }
    }

    private sealed class StandInBanner(BannerPosition position) : IBannerAd
    {
        private bool _hidden;
        private bool _destroyed;

        public BannerPosition Position { get; } = position;

        public bool IsLoaded => Loaded && !_destroyed;

        public bool IsShown => IsLoaded && !_hidden;

        internal bool Loaded { get; set; }

        public void Show() => _hidden = false;

        public void Hide() => _hidden = true;

        public void Destroy() => _destroyed = true;
    }
}
