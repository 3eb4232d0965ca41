using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;
using Hollowtide.Game.Tests.Menus;

namespace Hollowtide.Game.Tests.Player;

public sealed class CoinItemTests
{
    private static readonly AudioClip s_coinSound = new("coin", new float[100], sampleRate: 1000);

    private static (FloatingTextFixture Level, RecordingAudioBackend Audio, GameObject Coin) Level()
    {
        var coin = GameFixture.Template<CoinItem>("Coin", c => c.sound = s_coinSound);
        var level = new FloatingTextFixture(poolSize: 3, alsoPooled: (coin, 2));
        var audio = AudioSystem.Install(level.Game.Runtime).Recording!;
        level.Game.Spawn<SoundManager>("SoundManager");
        level.Game.Step();
        return (level, audio, coin);
    }

    [Fact]
    public void A_coin_worth_seven_adds_seven_at_once_shows_plus_seven_in_yellow_over_itself_and_goes_back_to_the_pool()
    {
        var (level, audio, template) = Level();
        var before = GlobalValue.SavedCoins;
        var coin = SpawnSystemHelper.GetNextObject(template, new Vector2(2f, -1f))!.GetComponent<CoinItem>()!;
        coin.Init(7);

        coin.Collect();

        Assert.Equal(before + 7, GlobalValue.SavedCoins);
        Assert.False(coin.GameObject.ActiveSelf);
        var text = Assert.Single(level.Copies, c => c.GameObject.ActiveSelf);
        Assert.Equal("+7", text.floatingText!.text);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), text.floatingText.color);
        Assert.Equal(new Vector2(2f, -1f), text.currentPos);

        level.Game.Step();
        Assert.Single(audio.Events, e => e.Kind == AudioEventKind.Play && e.Clip == "coin");
    }

    [Fact]
    public void A_coin_pays_once_per_turn_from_the_pool_however_many_contacts_it_gets()
    {
        var (level, _, template) = Level();
        var before = GlobalValue.SavedCoins;
        var coin = SpawnSystemHelper.GetNextObject(template, Vector2.Zero)!.GetComponent<CoinItem>()!;

        coin.Collect();
        coin.Collect();
        Assert.Equal(before + 5, GlobalValue.SavedCoins);

        // Its next turn from the pool pays again, with the amount of that drop.
        SpawnSystemHelper.GetNextObject(template, Vector2.Zero);
        Assert.Same(coin.GameObject, SpawnSystemHelper.GetNextObject(template, Vector2.Zero));
        coin.Init(9);
        coin.Collect();
        Assert.Equal(before + 14, GlobalValue.SavedCoins);
        Assert.Equal(2, level.Copies.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Without_a_floating_text_service_the_coin_still_pays()
    {
        var game = new GameFixture();
        var coin = game.Spawn<CoinItem>("Coin", c => c.rewarded = 3);
        var before = GlobalValue.SavedCoins;

        coin.Collect();

        Assert.Equal(before + 3, GlobalValue.SavedCoins);
        Assert.Empty(game.LogLines.Errors);
    }
}
