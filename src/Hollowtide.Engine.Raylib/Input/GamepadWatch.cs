using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Raylib.Input;

/// <summary>
/// Tells the log which pads come and go, by name, and says once per pad name when a pad has no mapping.
/// Without one, the window library reads the pad as all zeros, triggers included, while a mapped pad's
/// triggers rest at −1; so both triggers at exactly 0 for a few frames after the pad arrives mean no mapping.
/// </summary>
public sealed class GamepadWatch(Log log)
{
    /// <summary>Frames of all-zero triggers after a pad arrives before it is called unmapped.</summary>
    public const int FramesToJudge = 10;

    private readonly string?[] _names = new string?[Engine.Input.RawInput.MaxGamepads];
    private readonly int[] _zeroFrames = new int[Engine.Input.RawInput.MaxGamepads];
    private readonly bool[] _judged = new bool[Engine.Input.RawInput.MaxGamepads];
    private readonly HashSet<string> _toldUnmapped = new(StringComparer.Ordinal);

    /// <summary>One frame's look at pad <paramref name="pad"/>; the triggers as the window library gives them (−1..1).</summary>
    public void Observe(int pad, bool connected, string name, float leftTrigger, float rightTrigger)
    {
        if (!connected)
        {
            if (_names[pad] is { } gone)
            {
                log.Info($"Gamepad {pad + 1} disconnected: {gone}");
                _names[pad] = null;
            }

            return;
        }

        if (_names[pad] is null)
        {
            _names[pad] = name;
            _zeroFrames[pad] = 0;
            _judged[pad] = false;
            log.Info($"Gamepad {pad + 1} connected: {name}");
        }

        if (_judged[pad])
        {
            return;
        }

        if (leftTrigger != 0f || rightTrigger != 0f)
        {
            _judged[pad] = true;
            return;
        }

        if (++_zeroFrames[pad] >= FramesToJudge)
        {
            _judged[pad] = true;
            if (_toldUnmapped.Add(name))
            {
                log.Warning($"Gamepad '{name}' has no known mapping: its buttons and sticks read nothing. Add its mapping line (SDL game-controller format) to content/gamepads.txt.");
            }
        }
    }
}
