using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The end panels' account of the level: kills, coins earned and time played, counting up from nothing as
/// the panel opens, and on the game-over panel what lost the level.
/// </summary>
public sealed class LevelResults : Behaviour
{
    /// <summary>Seconds the counts take to reach their values.</summary>
    public const float CountSeconds = 1.2f;

    public Label? kills;
    public Label? coins;
    public Label? time;

    /// <summary>Why the level was lost; left empty on the victory panel.</summary>
    public Label? reason;

    private float _shownFor;
    private (int Kills, int Coins, float Seconds) _final;

    /// <summary>The loss line for <paramref name="cause"/>.</summary>
    public static string ReasonText(LossCause cause) => cause switch
    {
        LossCause.Fence => GameText.Get("results.lost_fence"),
        LossCause.Follower => GameText.Get("results.lost_follower"),
        LossCause.Player => GameText.Get("results.lost_player"),
        _ => "",
    };

    /// <summary>Minutes and seconds, "1:05".</summary>
    public static string Clock(float seconds)
    {
        var whole = Math.Max(0, (int)seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    protected override void OnEnable()
    {
        var game = GameManager.Instance;
        _final = (LevelEnemyManager.Instance?.Kills ?? 0, Math.Max(0, game?.CoinsEarned ?? 0), game?.PlaySeconds ?? 0f);
        _shownFor = 0f;
        if (reason is not null)
        {
            reason.text = ReasonText(game?.LostBy ?? LossCause.None);
        }

        Show(0f);
    }

    protected override void Update()
    {
        if (_shownFor >= CountSeconds)
        {
            return;
        }

        // The panels show with the level stopped: the count runs on the real clock.
        _shownFor = Math.Min(CountSeconds, _shownFor + Time.UnscaledDeltaTime);
        Show(_shownFor / CountSeconds);
    }

    private void Show(float progress)
    {
        if (kills is not null)
        {
            kills.text = GameText.Format("results.kills", (int)MathF.Round(_final.Kills * progress));
        }

        if (coins is not null)
        {
            coins.text = GameText.Format("results.coins", (int)MathF.Round(_final.Coins * progress));
        }

        if (time is not null)
        {
            time.text = GameText.Format("results.time", Clock(_final.Seconds * progress));
        }
    }
}
