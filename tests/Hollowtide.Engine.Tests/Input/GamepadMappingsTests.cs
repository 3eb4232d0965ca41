using Hollowtide.Engine.Input;

namespace Hollowtide.Engine.Tests.Input;

/// <summary>The extra gamepad mappings file: good lines pass on, notes are skipped, bad lines are named by number.</summary>
public sealed class GamepadMappingsTests
{
    private const string Good = "03000000341200007856000011010000,Our Pad,a:b0,b:b1,leftx:a0,lefty:a1,platform:Linux,";

    [Fact]
    public void Only_well_formed_lines_pass_and_every_other_line_is_reported_by_its_number()
    {
        var text = "# a note\n\n" + Good + "\r\nnot a mapping\n0300,Short Guid,a:b0\n" + "03000000341200007856000011010000,,a:b0\n";

        var (lines, faults) = GamepadMappings.Read(text, "gamepads.txt");

        Assert.Equal(Good, lines);
        Assert.Equal(["gamepads.txt:4", "gamepads.txt:5", "gamepads.txt:6"], faults.Select(f => f[..f.IndexOf(": ", StringComparison.Ordinal)]));
    }
}
