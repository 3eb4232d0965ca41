using Hollowtide.Engine.Art;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Tests.Art;

public class ArtContentTests
{
    private static readonly Lazy<(ArtLibrary Library, ContentErrors Errors)> s_content = new(() =>
    {
        var errors = new ContentErrors();
        return (ArtLibrary.Load(ContentRoot.Find(), errors), errors);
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
        Assert.NotEmpty(picture.Shapes);
    }

    [Fact]
    public void Soldier_and_zombie_share_one_rig_shape_with_different_pictures()
    {
        var library = s_content.Value.Library;
        var soldier = library.Rig("soldier")!;
        var zombie = library.Rig("zombie")!;

        static IEnumerable<(string, string?)> Tree(RigSkeleton rig, bool withGun) =>
            rig.Parts.Where(p => withGun || p.Name != "gun").Select(p => (p.Name, p.Parent));

        Assert.Equal(Tree(soldier, withGun: false), Tree(zombie, withGun: true));
        Assert.Equal("gun/pistol", soldier.Parts[soldier.IndexOf("gun")].Picture?.Name);
        Assert.All(zombie.Parts, p => Assert.StartsWith("zombie/", p.Picture?.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void Backgrounds_tile_and_skins_slice()
    {
        var library = s_content.Value.Library;
        Assert.All(["world1/sky", "world1/city", "world1/near", "world1/ground"], n => Assert.True(library.Picture(n)!.TileX, n));
        Assert.All(["ui/button", "ui/panel"], n => Assert.False(library.Picture(n)!.Border.IsEmpty, n));
    }
}
