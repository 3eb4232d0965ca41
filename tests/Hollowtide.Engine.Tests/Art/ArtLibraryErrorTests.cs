/*
 * Checks how ArtLibrary reports faults in art JSON and what it keeps when there are some. Most
 * tests hand a JSON string to the Parse helper, which returns the library together with the
 * ContentErrors that the parse filled, so a test can look at both sides of the result. The theory
 * pins down the place and wording of single faults, and the facts after it cover what a fault
 * leaves behind and how derived pictures, palettes, styles and outlines resolve. The last test
 * goes through Load and the file system instead.
 */
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Tests.Art;

public class ArtLibraryErrorTests
{
    /// <summary>
    /// Parses one JSON text held in memory under the file name "art/test.json", so no file is read
    /// and the expected errors can name that path. Each call makes its own ContentErrors, so faults
    /// from one case can't leak into another.
    /// </summary>
    private static (ArtLibrary Library, ContentErrors Errors) Parse(string json)
    {
        var errors = new ContentErrors();
        var library = ArtLibrary.Parse([("art/test.json", json)], errors);
        return (library, errors);
    }

    // Each case: the file, then the one fault expected (line, object path, field, part of the message).
    [Theory]
    [InlineData("""
        { "pictures": [
          { "name": "a", "size": [10, 10],
            "colour": "#ffffff" }
        ] }
        """, 3, "picture 'a'", "colour", "unknown field; expected one of: name, from,")]
    [InlineData("""
        { "pictures": [
          { "name": "a",
            "size": "big" }
        ] }
        """, 3, "picture 'a'", "size", "expected a list of 2 numbers (width, height), found \"big\"")]
    [InlineData("""
        { "pictures": [
          { "name": "a" }
        ] }
        """, 2, "picture 'a'", "size", "missing")]
    [InlineData("""
        { "pictures": [ { "name": "a", "size": [10, 10], "shapes": [
          { "type": "rect", "width": 4, "height": 4,
            "fill": "#12345" }
        ] } ] }
        """, 3, "picture 'a' shape 0", "fill", "bad colour \"#12345\"")]
    [InlineData("""
        { "pictures": [ { "name": "a", "size": [10, 10], "shapes": [
          { "type": "rect", "width": 4, "height": 4 },
          { "type": "path", "d": "M0 0 L5" }
        ] } ] }
        """, 3, "picture 'a' shape 1", "d", "bad path data at character 7: expected a number for 'L'")]
    [InlineData("""
        { "palettes": { "p": { "colors": { "skin": "#ffcc99" } } },
          "pictures": [ { "name": "a", "size": [10, 10], "palette": "p", "shapes": [
            { "type": "circle", "r": 3, "fill": "$hair" }
          ] } ] }
        """, 3, "picture 'a' shape 0", "fill", "no colour \"hair\" in palette 'p'")]
    [InlineData("""
        { "pictures": [ { "name": "a", "size": [10, 10], "shapes": [
            { "type": "circle", "r": 3, "fill": "$skin" }
          ] } ] }
        """, 2, "picture 'a' shape 0", "fill", "needs a palette")]
    [InlineData("""
        { "pictures": [ { "name": "a", "size": [10, 10], "shapes": [
            { "type": "star", "r": 3 }
          ] } ] }
        """, 2, "picture 'a' shape 0", "type", "unknown shape type \"star\"")]
    [InlineData("""
        { "pictures": [ { "name": "a", "size": [10, 10], "shapes": [
            { "type": "circle", "r": 3,
              "width": 4 }
          ] } ] }
        """, 3, "picture 'a' shape 0", "width", "unknown field; expected one of: ")]
    [InlineData("""
        { "pictures": [ { "name": "a", "size": [10, 10], "shapes": [
            { "type": "circle", "r": 3, "opacity": 1.5 }
          ] } ] }
        """, 2, "picture 'a' shape 0", "opacity", "from 0 to 1, found 1.5")]
    [InlineData("""
        { "pictures": [ { "name": "a", "size": [10, 10], "shapes": [
            { "type": "rect", "width": 4, "height": 4, "fill": { "linear": [0, 0, 0, 4],
              "stops": [[0.5, "#000000"], [0.2, "#ffffff"]] } }
          ] } ] }
        """, 3, "picture 'a' shape 0 fill", "stops", "offsets must rise")]
    [InlineData("""
        { "pictures": [ { "name": "a", "size": [10, 10],
            "style": "glossy" } ] }
        """, 2, "picture 'a'", "style", "no style named 'glossy'")]
    [InlineData("""
        { "pictures": [
          { "name": "a", "size": [10, 10] },
          { "name": "a", "size": [20, 20] }
        ] }
        """, 3, "picture 'a'", "name", "another picture has this name (in art/test.json line 2)")]
    [InlineData("""
        { "palettes": {
            "p": { "base": "q", "colors": {} },
            "q": { "base": "p", "colors": {} } } }
        """, 2, "palette 'p'", "base", "cycle")]
    [InlineData("""
        { "rigs": [ { "name": "r", "parts": [
            { "name": "a" },
            { "name": "b", "parent": "a",
              "picture": "ghost" }
          ] } ] }
        """, 4, "rig 'r' part 'b'", "picture", "no picture named 'ghost'")]
    [InlineData("""
        { "rigs": [ { "name": "r", "parts": [
            { "name": "a" },
            { "name": "b",
              "parent": "nope" }
          ] } ] }
        """, 4, "rig 'r' part 'b'", "parent", "no part named 'nope'")]
    [InlineData("""
        { "rigs": [ { "name": "r", "parts": [
            { "name": "a" },
            { "name": "a" }
          ] } ] }
        """, 3, "rig 'r' part 'a'", "name", "another part of this rig has this name")]
    [InlineData("""
        { "rigs": [ { "name": "r", "parts": [
            { "name": "a",
              "bone": 1 }
          ] } ] }
        """, 3, "rig 'r' part 'a'", "bone", "unknown field; expected one of: name, picture,")]
    [InlineData("""
        { "sprites": [],
          "pictures": [] }
        """, 1, "", "sprites", "unknown field; expected one of: palettes, styles, pictures, rigs")]
    [InlineData("""
        { "pictures": [
          { "name": "a", "size": [10, 10.] }
        ] }
        """, 2, "", null, "not valid JSON")]
    public void Reports_one_fault_with_file_line_path_and_field(string json, int line, string path, string? field, string message)
    {
        // The library is ignored here; only the report matters. The line numbers in the cases
        // count from 1 at the first line inside the raw string, so adding or joining lines in a
        // case's JSON moves its expected line.
        var (_, errors) = Parse(json);
        var error = Assert.Single(errors.All);
        Assert.Equal(("art/test.json", line, path, field), (error.File, error.Line, error.ObjectPath, error.Field));
        // Only a fragment of the message is compared, so its other words may change without
        // touching the cases. The lists of expected fields are cut short for the same reason.
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_parent_cycle_is_reported_on_each_part_in_it_and_drops_the_rig()
    {
        var (library, errors) = Parse("""
            { "rigs": [ { "name": "r", "parts": [
                { "name": "root" },
                { "name": "a", "parent": "b" },
                { "name": "b", "parent": "a" }
              ] } ] }
            """);

        Assert.Equal(
            [(3, "rig 'r' part 'a'"), (4, "rig 'r' part 'b'")],
            errors.All.Select(e => (e.Line, e.ObjectPath)));
        Assert.All(errors.All, e => Assert.Equal("parent", e.Field));
        Assert.All(errors.All, e => Assert.Contains("cycle", e.Message, StringComparison.Ordinal));
        Assert.Null(library.Rig("r"));
    }

    /// <summary>
    /// A fault inside one shape must not cost the rest of the file. The radius "big" gives a single
    /// error, the next picture is read in full, and even the faulty picture can still be looked up,
    /// so code that asks for it by name gets a picture and not null.
    /// </summary>
    [Fact]
    public void Good_pictures_survive_next_to_bad_ones()
    {
        var (library, errors) = Parse("""
            { "pictures": [
              { "name": "bad", "size": [10, 10], "shapes": [ { "type": "circle", "r": "big" } ] },
              { "name": "good", "size": [8, 4], "shapes": [ { "type": "rect", "width": 8, "height": 4, "fill": "#ff0000" } ] }
            ] }
            """);

        Assert.Single(errors.All);
        var good = library.Picture("good")!;
        Assert.Equal(new ArtColor(255, 0, 0), good.Shapes[0].Fill.Color);
        Assert.NotNull(library.Picture("bad"));
    }

    /// <summary>
    /// 'zombie/arm' takes the three shapes and the size of 'arm' and adds one circle, and
    /// 'ghoul/arm' derives from that in turn. Colour names such as "$skin" must be resolved again
    /// for the derived picture, not copied as finished colours, or the zombie's arm would keep the
    /// human skin.
    /// </summary>
    [Fact]
    public void A_derived_picture_repaints_the_base_shapes_in_its_own_palette_and_reports_base_faults_once()
    {
        var (library, errors) = Parse("""
            { "palettes": {
                "human": { "colors": { "skin": "#e0b090", "cloth": "#556b2f" } },
                "zombie": { "base": "human", "colors": { "skin": "#90a080" } } },
              "pictures": [
                { "name": "arm", "size": [20, 40], "palette": "human", "shapes": [
                  { "type": "rect", "width": 20, "height": 40, "fill": "$skin" },
                  { "type": "rect", "width": 20, "height": 10, "fill": "$cloth" },
                  { "type": "circle", "r": 2, "fill": "#nothex" } ] },
                { "name": "zombie/arm", "from": "arm", "palette": "zombie", "shapes": [
                  { "type": "circle", "cx": 5, "cy": 5, "r": 2, "fill": "$skin" } ] },
                { "name": "ghoul/arm", "from": "zombie/arm" }
              ] }
            """);

        var error = Assert.Single(errors.All);
        Assert.Equal((8, "picture 'arm' shape 2"), (error.Line, error.ObjectPath));

        var human = library.Picture("arm")!;
        var zombie = library.Picture("zombie/arm")!;
        Assert.Equal((20, 40), (zombie.Width, zombie.Height));
        // The shape with the bad colour stays, unfilled, so its outline still shows.
        Assert.Equal(
            ["#e0b090", "#556b2f", "#00000000"],
            human.Shapes.Select(s => s.Fill.Color.ToString()));
        // Base shapes come first and the picture's own follow. "$skin" becomes the zombie's
        // #90a080, while "$cloth" is not in the zombie palette and falls back to its base, human,
        // with #556b2f.
        Assert.Equal(
            ["#90a080", "#556b2f", "#00000000", "#90a080"],
            zombie.Shapes.Select(s => s.Fill.Color.ToString()));
        // The ghoul adds no shapes, so it has the zombie's 3 + 1 = 4, which shows that derivation
        // works through more than one level.
        Assert.Equal(4, library.Picture("ghoul/arm")!.Shapes.Count);
    }

    /// <summary>
    /// A shape without "outline" takes width 6 and colour #101010 from the style. A bare number
    /// replaces only the width, and an object with just a colour replaces only the colour, so the
    /// third circle keeps width 6. The word "none" removes the outline, and a shape with a "tone"
    /// has none to begin with. The picture has no palette, so "$highlight" is found in the style.
    /// </summary>
    [Fact]
    public void Outlines_default_to_the_style_and_tones_have_none()
    {
        var (library, errors) = Parse("""
            { "styles": { "ink": { "outlineWidth": 6, "outlineColor": "#101010", "highlight": "#ffffff40" } },
              "pictures": [ { "name": "a", "size": [10, 10], "style": "ink", "shapes": [
                { "type": "circle", "r": 3, "fill": "#ff0000" },
                { "type": "circle", "r": 3, "fill": "#ff0000", "outline": 2 },
                { "type": "circle", "r": 3, "fill": "#ff0000", "outline": { "color": "$highlight" } },
                { "type": "circle", "r": 3, "fill": "#ff0000", "outline": "none" },
                { "type": "circle", "r": 1, "tone": "highlight" } ] } ] }
            """);

        Assert.Empty(errors.All);
        Assert.Equal(
            [
                new ArtOutline(new ArtColor(16, 16, 16), 6),
                new ArtOutline(new ArtColor(16, 16, 16), 2),
                new ArtOutline(new ArtColor(255, 255, 255, 64), 6),
                ArtOutline.None,
                ArtOutline.None,
            ],
            library.Picture("a")!.Shapes.Select(s => s.Outline));
        // The tone shape gives no fill of its own; its fill is the style's highlight, #ffffff40,
        // where the last pair of digits is the alpha: 0x40 = 64.
        Assert.Equal(new ArtColor(255, 255, 255, 64), library.Picture("a")!.Shapes[4].Fill.Color);
    }

    /// <summary>
    /// Load must not throw when the folder is absent: it records one error against "art" and
    /// returns a library that can be used but holds no pictures.
    /// </summary>
    [Fact]
    public void A_missing_art_folder_is_an_error_and_an_empty_library()
    {
        var errors = new ContentErrors();
        // The new GUID in the name makes sure that the folder does not exist, whatever earlier
        // runs left in the temp folder.
        var library = ArtLibrary.Load(Path.Combine(Path.GetTempPath(), $"hollowtide-none-{Guid.NewGuid():N}"), errors);

        var error = Assert.Single(errors.All);
        Assert.Equal("art", error.File);
        Assert.Contains("folder not found", error.Message, StringComparison.Ordinal);
        Assert.Empty(library.Pictures);
    }
}
