using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Services;

#pragma warning disable IDE1006 // The game's established names (rated, gamesPlayed).

/// <summary>
/// Asks the player to rate the game on every fourth start until the player has rated it. "Rate" opens the
/// store page through the safe web-address opener; without a store address the prompt never opens.
/// </summary>
public sealed class RateScript : Behaviour
{
    public const string RatedKey = "rated";
    public const string GamesPlayedKey = "gamesPlayed";

    /// <summary>The rating prompt.</summary>
    public GameObject? ratePanel;

    /// <summary>The prompt opens when the start count exceeds this.</summary>
    public int showRate = 3;

    /// <summary>Address of the game's store page (a setting).</summary>
    public string storeLink = "";

    [RuntimeState]
    public int rated;

    [RuntimeState]
    public int gamesPlayed;

    public void RateBtn()
    {
        SoundManager.Click();
        rated = 1;
        Runtime.SavedValues.SetInt(RatedKey, rated);
        Application.OpenUrl(storeLink);
        ratePanel?.SetActive(false);
    }

    public void LaterBtn()
    {
        SoundManager.Click();
        ratePanel?.SetActive(false);
    }

    protected override void Awake() => ratePanel?.SetActive(false);

    protected override void Start()
    {
        // The menu opens many times a run; only the run's first visit is a start of the game.
        if (Runtime.Services.Get<StartCounted>() is not null)
        {
            return;
        }

        Runtime.Services.Set(new StartCounted());
        var saved = Runtime.SavedValues;
        rated = saved.GetInt(RatedKey);
        gamesPlayed = saved.GetInt(GamesPlayedKey);
        if (rated != 0)
        {
            return;
        }

        gamesPlayed++;
        if (gamesPlayed > showRate)
        {
            gamesPlayed = 0;
            if (storeLink.Length > 0)
            {
                ratePanel?.SetActive(true);
            }
        }

        saved.SetInt(GamesPlayedKey, gamesPlayed);
    }

    private sealed class StartCounted;
}
