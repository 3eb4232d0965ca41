using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game;

namespace Hollowtide.Content.Tests;

/// <summary>A window's quick start reads the assets on other threads and builds templates on first use: the game it makes must be the same.</summary>
public sealed class QuickStartTests
{
    [Fact]
    public void A_quick_start_puts_what_a_whole_load_puts_into_the_game()
    {
        var root = ContentPaths.Find()!;
        var whole = new Runtime();
        var wholeContent = GameContent.Load(whole, root);

        var quick = new Runtime();
        var log = new CaptureLogSink();
        quick.Log.AddSink(log);
        var completion = GameContent.LoadForWindow(quick, AssetPreload.Start(root), art => UnpaintedSprites.Register(art, quick.Resources));
        Assert.True(quick.Scenes.LoadSceneNow(quick.Scenes.Source.BuildOrder[0]));
        completion.Complete();

        Assert.Empty(log.Errors);
        Assert.Equal(Names<Sprite>(whole), Names<Sprite>(quick));
        Assert.Equal(Names<AudioClip>(whole), Names<AudioClip>(quick));
        Assert.Equal(wholeContent.Templates.Order(StringComparer.Ordinal), completion.Content.Templates.Order(StringComparer.Ordinal));
        Assert.Equal(whole.Input().Bindings.buttons.Select(static b => b.name), quick.Input().Bindings.buttons.Select(static b => b.name));

        // Sounds rendered behind the game's back are the same sounds, whenever they are first asked for.
        foreach (var name in new[] { "music_menu", "gun_pistol_fire" })
        {
            var (a, b) = (whole.Resources.Load<AudioClip>(name)!, quick.Resources.Load<AudioClip>(name)!);
            Assert.True(a.Samples.SequenceEqual(b.Samples), name);
        }
    }

    private static string[] Names<T>(Runtime runtime) where T : class =>
        [.. runtime.Resources.NamesOf<T>().Order(StringComparer.Ordinal)];
}
