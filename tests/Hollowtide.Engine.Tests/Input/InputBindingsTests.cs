/*
 * Checks how the input binding table is read from JSON, written back, and reported on when an
 * entry is faulty. Most tests hand text or a path to InputBindings together with a ContentErrors,
 * then look at both the collected errors and the table that came back, because reading goes on
 * past a bad entry. Whole tables are compared through ToJson, so equal here means equal written
 * text. The test with a Runtime follows the same path further, to the log and to a pressed button.
 */
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Input;

namespace Hollowtide.Engine.Tests.Input;

public sealed class InputBindingsTests
{
    [Fact]
    public void The_shipped_table_reads_without_errors_and_equals_the_built_in_default()
    {
        var errors = new ContentErrors();
        var table = InputBindings.LoadFile(Repository.File("content/input.json"), errors);

        Assert.Empty(errors.All);
        Assert.Equal(InputBindings.CreateDefault().ToJson(), table.ToJson());
    }

    [Fact]
    public void A_missing_file_gives_the_default_and_a_saved_table_reads_back_the_same()
    {
        var errors = new ContentErrors();
        // The Guid makes a path that does not exist; a missing file counts as "use the default"
        // and adds no error.
        var missing = InputBindings.LoadFile(Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}.json"), errors);
        Assert.Empty(errors.All);
        Assert.Equal(InputBindings.CreateDefault().ToJson(), missing.ToJson());

        var table = InputBindings.CreateDefault();
        // The edits cover a replaced key list, a zero and an added entry, so a zero or an extra
        // button lost in writing would make the two texts differ.
        table.axes[0].positive = [Key.L, Key.F5];
        table.axes[1].sensitivity = 0f;
        table.buttons.Add(new ButtonBinding { name = "Crouch", keys = [Key.C], gamepadButtons = [GamepadButton.Select] });
        var again = InputBindings.Parse(table.ToJson(), "saved.json", errors);
        Assert.Empty(errors.All);
        Assert.Equal(table.ToJson(), again.ToJson());
    }

    [Theory]
    [InlineData("{\n \"axes\": {\n  \"Horizontal\": { \"positive\": [\"D\",\n   \"Nope\"] }\n }\n}", 4, "axes/Horizontal", "positive", "'Nope' is not a key")]
    [InlineData("{\n \"axes\": {\n  \"Horizontal\": {\n   \"gravity\": \"fast\"\n  }\n }\n}", 4, "axes/Horizontal", "gravity", "expected a number")]
    [InlineData("{\n \"buttons\": {\n  \"Shoot\": {\n   \"key\": [\"J\"]\n  }\n }\n}", 4, "buttons/Shoot", "key", "unknown field")]
    [InlineData("{\n \"buttons\": {\n  \"Shoot\": { \"gamepadButtons\": [\"FaceUp\"] }\n }\n}", 3, "buttons/Shoot", "gamepadButtons", "'FaceUp' is not a gamepad button")]
    [InlineData("{\n \"axes\": { \"Fire\": {} },\n \"buttons\": {\n  \"Fire\": {}\n }\n}", 4, "buttons/Fire", null, "already used")]
    [InlineData("{\n \"deadZone\": 2\n}", 2, "", "deadZone", "from 0 to 0.95")]
    [InlineData("{\n \"axis\": {}\n}", 2, "", "axis", "unknown field")]
    public void Faults_name_the_file_line_entry_and_field(string json, int line, string path, string? field, string message)
    {
        var errors = new ContentErrors();
        InputBindings.Parse(json, "content/input.json", errors);

        var error = Assert.Single(errors.All);
        Assert.Equal(("content/input.json", line, path, field), (error.File, error.Line, error.ObjectPath, error.Field));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_entry_is_left_out_and_the_rest_is_kept()
    {
        var errors = new ContentErrors();
        var table = InputBindings.Parse("""
            {
              "axes": { "Horizontal": { "positive": ["D", "Nope"], "negative": "A" } },
              "buttons": { "Shoot": { "keys": ["J"] }, "Melee": 3 }
            }
            """, "input.json", errors);

        // The three faults are the unknown key "Nope", "negative" given as a string instead of a
        // list, and "Melee" given as a number. Only the faulty piece is dropped, so "positive"
        // still holds D.
        Assert.Equal(3, errors.Count);
        Assert.Equal([Key.D], Assert.Single(table.axes).positive);
        Assert.Empty(table.axes[0].negative);
        Assert.Equal("Shoot", Assert.Single(table.buttons).name);
    }

    [Fact]
    public void Loading_into_the_game_binds_what_is_good_and_logs_each_fault_with_its_place()
    {
        var path = Path.Combine(Path.GetTempPath(), $"input-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, "{\n \"buttons\": {\n  \"Shoot\": { \"keys\": [\"L\", \"Trigger\"] }\n }\n}\n");
        try
        {
            var runtime = new Hollowtide.Engine.Core.Runtime();
            var log = new Hollowtide.Engine.Diagnostics.CaptureLogSink();
            runtime.Log.AddSink(log);
            var input = runtime.Input();

            input.LoadBindings(path);
            runtime.SimulatedInput().HoldKey(Key.L);
            runtime.Frame(1f / 60f);

            Assert.True(input.GetButtonDown("Shoot"));
            // The log names the file without its folder, and "L" in the same list stays bound
            // although its neighbour is refused.
            Assert.StartsWith($"{Path.GetFileName(path)}:3: buttons/Shoot: keys: 'Trigger' is not a key", Assert.Single(log.Errors), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("{\n \"axes\": {\n", 3)]
    [InlineData("[1, 2]", 1)]
    public void A_document_that_does_not_read_gives_one_error_and_the_default(string json, int line)
    {
        var errors = new ContentErrors();
        var table = InputBindings.Parse(json, "input.json", errors);

        Assert.Equal(line, Assert.Single(errors.All).Line);
        Assert.Equal(InputBindings.CreateDefault().ToJson(), table.ToJson());
    }
}
