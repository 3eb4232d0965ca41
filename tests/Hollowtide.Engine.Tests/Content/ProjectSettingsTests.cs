/*
 * Tests how project.json becomes lookups for layers, layer masks, sorting layers, tags and build
 * order. Most tests go through the local Parse helper, which returns the settings together with
 * the errors gathered on the way, because a fault is recorded and does not stop the parse. Even
 * faulty settings must therefore stay usable, with 'Default' present in both layer lists. The last
 * test covers a runtime that never loaded a project.
 */
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Tests.Content;

public sealed class ProjectSettingsTests
{
    /// <summary>
    /// JSON syntax is handled first by JsonNode.Parse, which throws; what lands in errors is about
    /// the meaning of well-formed JSON.
    /// </summary>
    private static ProjectSettings Parse(string json, out ContentErrors errors)
    {
        errors = new ContentErrors();
        return ProjectSettings.Parse(JsonNode.Parse(json), "project.json", errors);
    }

    [Fact]
    public void NamesMapToIndicesMasksAndDrawingOrder()
    {
        var settings = Parse("""
            {
              "layers": ["Default", "Player", "", "Enemy"],
              "sortingLayers": ["Background", "Default", "UI"],
              "tags": ["Player", "Untagged"],
              "buildOrder": ["Start", "Menu"]
            }
            """, out var errors);

        Assert.Empty(errors.All);
        // An empty name still takes up its slot, so 'Enemy' keeps index 3. 'UI' is a sorting layer
        // and gives -1 here, as the two lists are separate.
        Assert.Equal((0, 1, 3, -1), (settings.LayerIndex("Default"), settings.LayerIndex("Player"), settings.LayerIndex("Enemy"), settings.LayerIndex("UI")));
        // Four layers are listed, yet the list is filled up to the full 32 slots.
        Assert.Equal(32, settings.Layers.Count);
        Assert.Equal("", settings.LayerName(2));
        // A mask has bit n set for layer n: Player gives 1 << 1 = 2 and Enemy 1 << 3 = 8, together
        // 0b1010.
        Assert.Equal(0b1010, settings.MaskOf("Player", "Enemy"));
        Assert.Equal((0, 1, 2), (settings.SortingLayerIndex("Background"), settings.SortingLayerIndex("Default"), settings.SortingLayerIndex("UI")));
        // 'Untagged' comes first and appears once, although the file lists it second.
        Assert.Equal(["Untagged", "Player"], settings.Tags);
        Assert.Equal(["Start", "Menu"], settings.BuildOrder);
    }

    [Fact]
    public void AMaskWithAnUnknownLayerLogsAndKeepsTheKnownOnes()
    {
        var settings = Parse("""{ "layers": ["Default", "Player", "Enemy"], "sortingLayers": ["Default"] }""", out _);
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        // MaskOf reports unknown names through this log, so it is set before the first mask is
        // asked for.
        settings.Log = log;

        // Enemy is layer 2, hence 1 << 2 = 0b100; the misspelt name adds no bit.
        Assert.Equal(0b100, settings.MaskOf("Enemy", "Enemys"));
        Assert.Equal("Unknown layer 'Enemys' in a layer mask; did you mean 'Enemy'?; known layers: Default, Player, Enemy", Assert.Single(capture.Errors));
        Assert.False(settings.TryMaskOf(["Ghost"], out _, out var unknown));
        Assert.Equal("Ghost", unknown);
    }

    [Theory]
    [InlineData("""{ "layers": ["Player"], "sortingLayers": ["Default"] }""", "layers", "layer 0 must be 'Default'")]
    [InlineData("""{ "layers": ["Default", "Player", "Player"], "sortingLayers": ["Default"] }""", "layers[2]", "layer 'Player' is listed twice (first at index 1)")]
    [InlineData("""{ "layers": ["Default", 3], "sortingLayers": ["Default"] }""", "layers[1]", "expected a layer name")]
    [InlineData("""{ "layers": ["Default"], "sortingLayers": ["Back"] }""", "sortingLayers", "the sorting layers must include 'Default'")]
    [InlineData("""{ "layers": ["Default"], "sortingLayers": ["Default", "Default"] }""", "sortingLayers", "sorting layer 'Default' is listed twice")]
    [InlineData("""{ "layers": ["Default"], "sortingLayers": ["Default"], "tags": ["A", "A"] }""", "tags", "tag 'A' is listed twice")]
    [InlineData("""{ "layers": ["Default"], "sortingLayers": ["Default"], "buildOrder": ["Start", "Start"] }""", "buildOrder", "scene 'Start' is listed twice")]
    [InlineData("""{ "layers": ["Default"], "sortingLayers": ["Default"], "tag": [] }""", "tag", "unknown field; did you mean 'tags'?")]
    [InlineData("""{ "sortingLayers": ["Default"] }""", "layers", "missing: list the physics layers")]
    public void FaultsAreReportedAndDefaultsKept(string json, string field, string message)
    {
        var settings = Parse(json, out var errors);

        // Each row holds one fault and must give exactly one error, so a fault may not set off
        // follow-up errors.
        var error = Assert.Single(errors.All);
        Assert.Equal(field, error.Field);
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        // Holds even where the row puts 'Player' in slot 0 or leaves out "layers" altogether.
        Assert.Equal(0, settings.LayerIndex("Default"));
        Assert.True(settings.SortingLayerIndex("Default") >= 0);
    }

    [Fact]
    public void MoreThanThirtyTwoLayersIsAnError()
    {
        // Makes 'Default' and L1 to L32, one more than fits: L31 takes the last slot, 31, and L32
        // is dropped.
        var names = string.Join(", ", Enumerable.Range(0, 33).Select(i => i == 0 ? "\"Default\"" : $"\"L{i}\""));

        var settings = Parse($$"""{ "layers": [{{names}}], "sortingLayers": ["Default"] }""", out var errors);

        Assert.Equal("there are 32 physics layers; 33 are listed", Assert.Single(errors.All).Message);
        Assert.Equal(31, settings.LayerIndex("L31"));
        Assert.Equal(-1, settings.LayerIndex("L32"));
    }

    [Fact]
    public void AGameWithoutContentStillHasTheBuiltInNames()
    {
        var runtime = new Runtime();

        var project = runtime.Project();

        // The settings are kept per runtime, so a second call returns the same object.
        Assert.Same(project, runtime.Project());
        Assert.Equal(1, project.MaskOf("Default"));
        Assert.Equal(["Untagged"], project.Tags);
    }
}
