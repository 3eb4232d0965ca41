/*
 * Checks the shipped art set: it loads without errors, holds the pictures and rigs that the game
 * and docs/art.md name, and keeps rig shapes that clips can share. The library is loaded once, on
 * first use, and the tests only read it. Tree reduces a rig to part names with their parents, so
 * two rigs can be compared without regard to pictures.
 */
using System.Text.RegularExpressions;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Tests.Art;

public class ArtContentTests
{
    private static readonly Lazy<(ArtLibrary Library, ContentErrors Errors)> s_content = new(() =>
    {
        var errors = new ContentErrors();
        return (ArtLibrary.Load(Repository.Content, errors), errors);
    });

    public static TheoryData<string> GamePictures =>
    [
        "soldier/torso", "soldier/head", "soldier/upperArm", "soldier/forearm", "soldier/thigh", "soldier/shin",
        "gun/pistol", "gun/rifle",
        "zombie/torso", "zombie/head", "zombie/upperArm", "zombie/forearm", "zombie/thigh", "zombie/shin",
        "world1/sky", "world1/city", "world1/near", "world1/ground",
        "ui/button", "ui/panel",
        "ui/icon/pause", "ui/icon/soundOn", "ui/icon/soundOff", "ui/icon/musicOn", "ui/icon/musicOff",
        "ui/icon/switchGun", "ui/icon/grenade", "ui/icon/rocket",
        "coin", "heart",
    ];

    [Fact]
    public void The_art_set_loads_without_errors()
    {
        Assert.Equal([], s_content.Value.Errors.All.Select(e => e.ToString()));
    }

    [Theory]
    [MemberData(nameof(GamePictures))]
    public void The_game_finds_each_picture_it_draws(string name)
    {
        var picture = s_content.Value.Library.Picture(name);
        Assert.NotNull(picture);
        // A picture can be found and still have no shapes, in which case it would draw nothing.
        Assert.NotEmpty(picture.Shapes);
    }

    [Fact]
    public void Soldier_and_zombie_share_one_rig_shape_with_different_pictures()
    {
        var library = s_content.Value.Library;
        var soldier = library.Rig("soldier")!;
        var zombie = library.Rig("zombie")!;

        // The zombie has no gun sockets, so those two are taken out of the soldier before
        // comparing. The order of parts counts too, as the sequences are compared one by one.
        Assert.Equal(Tree(soldier, "gun", "backGun"), Tree(zombie));
        Assert.Equal("gun/pistol", soldier.Parts[soldier.IndexOf("gun")].Picture?.Name);
        // A part without a picture fails here as well, since a null name has no prefix.
        Assert.All(zombie.Parts, p => Assert.StartsWith("zombie/", p.Picture?.Name, StringComparison.Ordinal));
    }

    // Clips are made for the walker's part names, so every enemy must keep its frame; extras ride on top.
    [Theory]
    [InlineData("runner")]
    [InlineData("brute")]
    [InlineData("burrower")]
    [InlineData("exploder")]
    [InlineData("spitter")]
    [InlineData("summoner", "staff")]
    public void Enemies_keep_the_walker_frame_with_their_own_pictures(string name, params string[] extras)
    {
        var library = s_content.Value.Library;
        var rig = library.Rig(name);
        Assert.NotNull(rig);
        // Extras are excused from the frame comparison only: the summoner's staff is dropped from
        // Tree, but the next check still wants its picture under summoner/.
        Assert.Equal(Tree(library.Rig("zombie")!), Tree(rig, extras));
        Assert.All(rig.Parts, p => Assert.StartsWith(name + "/", p.Picture?.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void The_follower_has_the_soldier_frame_with_empty_gun_sockets()
    {
        var library = s_content.Value.Library;
        var follower = library.Rig("follower")!;
        Assert.Equal(Tree(library.Rig("soldier")!), Tree(follower));
        Assert.Null(follower.Parts[follower.IndexOf("gun")].Picture);
        Assert.Null(follower.Parts[follower.IndexOf("backGun")].Picture);
    }

    [Fact]
    public void Helicopter_rotors_turn_on_the_body()
    {
        var heli = s_content.Value.Library.Rig("helicopter")!;
        // Sorting by name makes the order of parts in the rig irrelevant here.
        Assert.Equal([("body", null), ("mainRotor", "body"), ("tailRotor", "body")], Tree(heli).OrderBy(p => p.Name));
    }

    // docs/art.md is where templates look names up: every picture and rig it lists must exist.
    [Fact]
    public void Every_name_in_the_art_list_exists()
    {
        var library = s_content.Value.Library;
        var text = File.ReadAllText(Path.Combine(Repository.Content, "..", "docs", "art.md"));
        // A slash is required, so ui/icon/pause in backticks is picked up while coin is not; the
        // latter is covered by GamePictures.
        var pictures = Regex.Matches(text, "`([a-z0-9_]+(?:/[A-Za-z0-9_]+)+)`").Select(m => m.Groups[1].Value).Distinct().ToList();
        var rigs = Regex.Matches(text, @"`([a-z0-9_]+)` \(rig\)").Select(m => m.Groups[1].Value).ToList();

        // If the list's format changed and the patterns found nothing, the two checks for missing
        // names would pass on empty lists; these known names prevent that.
        Assert.Contains("gun/smg", pictures);
        Assert.Contains("brute", rigs);
        Assert.Equal([], pictures.Where(n => library.Picture(n) is null));
        Assert.Equal([], rigs.Where(n => library.Rig(n) is null));
    }

    /// <summary>
    /// A left-out part disappears alone: a child of it would stay, still naming it as parent.
    /// </summary>
    private static IEnumerable<(string Name, string? Parent)> Tree(RigSkeleton rig, params string[] without) =>
        rig.Parts.Where(p => !without.Contains(p.Name)).Select(p => (p.Name, p.Parent));

    [Fact]
    public void Backgrounds_tile_and_skins_slice()
    {
        var library = s_content.Value.Library;
        Assert.All(["world1/sky", "world1/city", "world1/near", "world1/ground"], n => Assert.True(library.Picture(n)!.TileX, n));
        Assert.All(["ui/button", "ui/panel"], n => Assert.False(library.Picture(n)!.Border.IsEmpty, n));
    }
}
