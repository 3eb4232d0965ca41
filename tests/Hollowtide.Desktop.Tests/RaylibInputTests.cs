using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Raylib.Input;
using Raylib_cs;

namespace Hollowtide.Desktop.Tests;

public sealed class RaylibInputTests
{
    [Fact]
    public void Every_key_of_the_game_has_its_own_raylib_key()
    {
        var map = RaylibInput.BuildKeyMap();
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();

        Assert.All(keys, k => Assert.NotEqual(KeyboardKey.Null, map[(int)k]));
        Assert.Equal(keys.Count, keys.Select(k => map[(int)k]).Distinct().Count());
        Assert.Equal(KeyboardKey.Zero, map[(int)Key.Digit0]);
        Assert.Equal(KeyboardKey.Nine, map[(int)Key.Digit9]);
        Assert.Equal(KeyboardKey.LeftAlt, map[(int)Key.LeftAlt]);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    public void Triggers_rest_at_zero(float raylib, float ours)
    {
        Assert.Equal(ours, RaylibInput.TriggerValue(raylib));
    }

    /// <summary>
    /// What the devices did between frames, one string per frame: 'd' and 'u' are the key's state at a look
    /// (an event poll while the frame waits), 'q' a press in the key queue; the last letter, 'H' or '-', is
    /// whether the key is held as the frame begins. Every press the player made must reach the game once.
    /// </summary>
    [Theory]
    [InlineData(new[] { "du-", "-" }, 1)]         // down and up between two frames
    [InlineData(new[] { "q-", "-" }, 1)]          // only the key queue saw it
    [InlineData(new[] { "dH", "H", "u-" }, 1)]    // held over frames: one press, not one more on release
    [InlineData(new[] { "ddH", "u-" }, 1)]        // two looks and the frame all see it down
    [InlineData(new[] { "du-", "du-", "q-", "-", "-" }, 3)] // taps in frames in a row: each its own press
    [InlineData(new[] { "dH", "udH", "u-" }, 1)]  // let go and pressed again inside a frame of holding: the frame sees only held
    [InlineData(new[] { "-", "-" }, 0)]
    public void Every_press_between_frames_reaches_the_game_once(string[] frames, int presses)
    {
        var runtime = new Runtime();
        var backend = new LookingBackend();
        var input = runtime.Input();
        input.Backend = backend;

        var seen = 0;
        foreach (var frame in frames)
        {
            backend.Frame = frame;
            runtime.Frame(1f / 60f);
            seen += input.GetKeyDown(Key.J) ? 1 : 0;
        }

        Assert.Equal(presses, seen);
    }

    private sealed class LookingBackend : IInputBackend
    {
        private readonly PressesBetweenFrames _presses = new(1);

        public string Frame { get; set; } = "";

        public void Poll(RawInput raw)
        {
            foreach (var look in Frame[..^1])
            {
                if (look == 'q')
                {
                    _presses.Pressed(0);
                }
                else
                {
                    _presses.Look(0, look == 'd');
                }
            }

            var held = Frame[^1] == 'H';
            raw.SetKey(Key.J, held);
            if (_presses.TakeTap(0, held))
            {
                raw.TapKey(Key.J);
            }
        }
    }

    [Fact]
    public void The_mouse_hook_finds_glfw_in_the_shipped_raylib_and_nothing_in_other_files()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the shipped Linux library is the one that keeps its symbol table");
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(library))
        {
            library = Path.Combine(AppContext.BaseDirectory, "libraylib.so");
        }

        var offsets = GlfwMouseHook.FunctionOffsets(File.ReadAllBytes(library), "InitWindow", "glfwSetMouseButtonCallback");
        Assert.NotNull(offsets);
        Assert.NotEqual(offsets.Value.Anchor, offsets.Value.Target);

        Assert.Null(GlfwMouseHook.FunctionOffsets(File.ReadAllBytes(library), "InitWindow", "noSuchFunction"));
        Assert.Null(GlfwMouseHook.FunctionOffsets("\u007fELF not really"u8, "InitWindow", "glfwSetMouseButtonCallback"));
    }
}
