namespace Hollowtide.Engine.Platform.Services;

/// <summary>What draws a full-screen advertisement of the stand-in network; the game provides it.</summary>
public interface IAdScreen
{
    /// <summary>A full-screen advertisement opens; the screen shows it until <see cref="AdShowing.Ended"/>.</summary>
    void Present(AdShowing showing);
}

/// <summary>
/// One full-screen advertisement on the screen: its countdown runs in real time, it can be skipped at
/// once and closed when the countdown ends. Only a close after the countdown counts as watched.
/// </summary>
public sealed class AdShowing
{
    private readonly Action<AdShowing, bool> _end;

    internal AdShowing(AdFormat format, string unitId, float seconds, Action<AdShowing, bool> end)
    {
        Format = format;
        UnitId = unitId;
        Seconds = seconds;
        Remaining = seconds;
        _end = end;
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    /// <summary>Length of the countdown, in real seconds.</summary>
    public float Seconds { get; }

    /// <summary>Real seconds left on the countdown; 0 once it has run out.</summary>
    public float Remaining { get; private set; }

    /// <summary>True once the countdown has run out: the close button may show.</summary>
    public bool CountdownDone => Remaining <= 0f;

    /// <summary>True for the formats that pay when watched to the end.</summary>
    public bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    public bool IsOver { get; private set; }

    /// <summary>Raised once, after the advertisement has closed.</summary>
    public event Action<AdShowing>? Ended;

    internal event Action? AdvertClicked;

    /// <summary>Leaves at once, before the end: nothing is earned.</summary>
    public void Skip() => End(watched: false);

    /// <summary>Closes after the countdown, watched to the end; does nothing while the countdown runs.</summary>
    public void Close()
    {
        if (CountdownDone)
        {
            End(watched: true);
        }
    }

    /// <summary>The player pressed the advert itself.</summary>
    public void Click()
    {
        if (!IsOver)
        {
            AdvertClicked?.Invoke();
        }
    }

    internal void Tick(float realSeconds)
    {
        if (!IsOver && realSeconds > 0f)
        {
            Remaining = MathF.Max(0f, Remaining - realSeconds);
        }
    }

    private void End(bool watched)
    {
        if (IsOver)
        {
            return;
        }

        IsOver = true;
        _end(this, watched);
        Ended?.Invoke(this);
    }
}
