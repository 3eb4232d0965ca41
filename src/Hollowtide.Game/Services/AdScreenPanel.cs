using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Platform.Services;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Services;

/// <summary>
/// Draws the stand-in network's full-screen advertisements: a house advert of the game's own art over
/// everything, a countdown in real seconds, a skip button from the first moment and a close button once
/// the countdown ends. Only the close counts as watched to the end.
/// </summary>
public sealed class AdScreenPanel : Behaviour, IAdScreen
{
    /// <summary>The panel shown while an advertisement is on the screen.</summary>
    public GameObject? panel;

    public Label? countdownTxt;

    public GameObject? skipButton;

    public GameObject? closeButton;

    /// <summary>Shown on rewarded formats only: what watching to the end earns.</summary>
    public GameObject? rewardNote;

    private readonly CachedCount _count = new();

    /// <summary>The advertisement on the screen now, or none.</summary>
    public AdShowing? Showing { get; private set; }

    public void Present(AdShowing showing)
    {
        Showing = showing;
        showing.Ended += OnEnded;
        panel?.SetActive(true);
        rewardNote?.SetActive(showing.IsRewarded);
        Refresh();
    }

    /// <summary>The skip button: leaves at once, earning nothing.</summary>
    public void Skip() => Showing?.Skip();

    /// <summary>The close button: shown once the countdown has run out.</summary>
    public void Close() => Showing?.Close();

    /// <summary>Escape, Backspace or the pad's east button: leaves the advert, watched to its end once the countdown is over.</summary>
    public void Back()
    {
        if (Showing is { CountdownDone: true })
        {
            Close();
        }
        else
        {
            Skip();
        }
    }

    /// <summary>The advert itself was pressed.</summary>
    public void Advert() => Showing?.Click();

    protected override void Awake()
    {
        panel?.SetActive(false);
        if (AdServices.Network(Runtime) is StandInAdNetwork standIn)
        {
            // A second visit of the start scene brings a second screen; the first keeps the job.
            if (standIn.Screen is AdScreenPanel { IsDestroyed: false } first && first != this)
            {
                Destroy(GameObject);
                return;
            }

            standIn.Screen = this;
        }

        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (Showing is not null)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        var showing = Showing!;
        var done = showing.CountdownDone;
        skipButton?.SetActive(!done);
        closeButton?.SetActive(done);
        if (countdownTxt is not null)
        {
            countdownTxt.text = _count.Text((int)MathF.Ceiling(showing.Remaining));
        }
    }

    private void OnEnded(AdShowing showing)
    {
        showing.Ended -= OnEnded;
        if (Showing == showing)
        {
            Showing = null;
            panel?.SetActive(false);
        }
    }

    // The countdown's text changes once a second; made only then.
    private sealed class CachedCount
    {
        private int _shown = -1;
        private string _text = "";

        public string Text(int seconds)
        {
            if (seconds != _shown)
            {
                _shown = seconds;
                _text = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "";
            }

            return _text;
        }
    }
}
