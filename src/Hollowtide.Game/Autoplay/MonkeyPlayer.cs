using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Game.Autoplay;

/// <summary>
/// Seeded random input of every kind, for finding faults: key presses and holds, pointer taps, drags
/// and scrolls on random points and on the controls of whatever screen is up, fingers, and a gamepad.
/// Tapping the controls walks it from screen to screen. In a level it spends most stretches fighting
/// as a player would, so that levels run on to their victory and game-over panels; the other
/// stretches stay random. The same seed gives the same input.
/// </summary>
public sealed class MonkeyPlayer : IFrameSystem
{
    int IFrameSystem.Order => FrameOrder.Game;

    /// <summary>Held keys are all let go this often, so that no key stays down for a whole run.</summary>
    private const int ReleaseEveryFrames = 90;

    /// <summary>A level's play is cut in stretches this long, each fought or played at random.</summary>
    private const int StretchFrames = 600;

    /// <summary>The share of a level's stretches that are fought.</summary>
    private const float FoughtShare = 0.6f;

    /// <summary>The share of a level's stretches in which the soldier is left standing, so that levels also end lost.</summary>
    private const float IdleShare = 0.2f;

    /// <summary>How often a tap on the controls goes to one that leads on to a level, when one is up.</summary>
    private const float LeadOnShare = 0.3f;

    /// <summary>The control that starts a level from the weapon choice: among its many buttons it would be tapped too seldom.</summary>
    private const string LeadOnName = "StartButton";

    private static readonly Key[] s_keys = Enum.GetValues<Key>();
    private static readonly GamepadAxis[] s_axes = Enum.GetValues<GamepadAxis>();
    private static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>();

    private readonly Runtime _runtime;
    private readonly SimulatedInput _input;
    private readonly RandomSource _random;
    private readonly List<Selectable> _controls = [];
    private readonly List<Key> _held = [];
    private readonly Dictionary<string, int> _taps = new(StringComparer.Ordinal);
    private readonly AutoplayBot _fighter;
    private int _frame;
    private Stretch _stretch;

    private MonkeyPlayer(Runtime runtime, int seed)
    {
        _runtime = runtime;
        _input = runtime.SimulatedInput();
        _random = new RandomSource(seed);
        _fighter = AutoplayBot.Unscheduled(runtime);
    }

    /// <summary>Lets the monkey loose on this game from now on; one per game.</summary>
    public static MonkeyPlayer Install(Runtime runtime, int seed)
    {
        if (runtime.GetSystem<MonkeyPlayer>() is { } existing)
        {
            return existing;
        }

        var monkey = new MonkeyPlayer(runtime, seed);
        runtime.AddSystem(monkey);
        return monkey;
    }

    // After the frame's updates: what it sets is read by the next frame.
    public void LateUpdate()
    {
        _frame++;
        if (_frame % ReleaseEveryFrames == 0)
        {
            _input.ReleaseAll();
            _held.Clear();
        }

        if (_frame % StretchFrames == 0)
        {
            var pick = _random.Value;
            _stretch = pick < FoughtShare ? Stretch.Fought : pick < FoughtShare + IdleShare ? Stretch.Idle : Stretch.Random;
        }

        // Fought and idle stretches hold only in the level itself; the panels over it (pause, end) get the random input.
        if (_stretch != Stretch.Random && ScreenNames.Current(_runtime).EndsWith("/" + ScreenNames.LevelPlay, StringComparison.Ordinal))
        {
            if (_stretch == Stretch.Fought)
            {
                _fighter.LateUpdate();
            }
            else if (_frame % ReleaseEveryFrames == 0)
            {
                _input.ReleaseAll();
            }

            return;
        }

        var roll = _random.Value;
        var screen = _runtime.Widgets().ScreenSize;
        if (roll < 0.22f)
        {
            if (RandomControl() is { } control)
            {
                _input.Tap(control);
            }
        }
        else if (roll < 0.27f)
        {
            if (RandomControl() is { } control)
            {
                _input.TapTouch(_random.Range(0, 4), control);
            }
        }
        else if (roll < 0.37f)
        {
            _input.Tap(RandomPoint(screen), (PointerButton)_random.Range(0, 3));
        }
        else if (roll < 0.41f)
        {
            _input.Drag(RandomPoint(screen), RandomPoint(screen), _random.Range(2, 30));
        }
        else if (roll < 0.44f)
        {
            _input.DragTouch(_random.Range(0, 4), RandomPoint(screen), RandomPoint(screen), _random.Range(2, 40));
        }
        else if (roll < 0.46f)
        {
            _input.ScrollBy(new Vector2(0f, _random.Range(-3f, 3f)));
        }
        else if (roll < 0.62f)
        {
            _input.PressKey(s_keys[_random.Range(1, s_keys.Length)]);
        }
        else if (roll < 0.68f)
        {
            var key = s_keys[_random.Range(1, s_keys.Length)];
            _input.HoldKey(key);
            _held.Add(key);
        }
        else if (roll < 0.72f && _held.Count > 0)
        {
            var index = _random.Range(0, _held.Count);
            _input.ReleaseKey(_held[index]);
            _held.RemoveAt(index);
        }
        else if (roll < 0.80f)
        {
            Gamepad();
        }
        else if (roll < 0.84f)
        {
            _input.MovePointer(RandomPoint(screen));
        }
        else if (roll < 0.86f)
        {
            // The way back and to the pause panel, far likelier than among all keys.
            _input.PressKey(Key.Escape);
        }
    }

    private void Gamepad()
    {
        var pad = _random.Range(0, 2);
        var what = _random.Range(0, 4);
        switch (what)
        {
            case 0:
                _input.SetGamepadConnected(_random.Value < 0.9f, pad);
                break;
            case 1:
                _input.SetGamepadAxis(s_axes[_random.Range(0, s_axes.Length)], _random.Range(-1f, 1f), pad);
                break;
            case 2:
                _input.PressGamepadButton(s_buttons[_random.Range(0, s_buttons.Length)], pad);
                break;
            default:
                _input.HoldGamepadButton(s_buttons[_random.Range(0, s_buttons.Length)], pad);
                break;
        }
    }

    /// <summary>The centre, or a point inside, of one of the controls that can be used now; null when none is up.</summary>
    private Vector2? RandomControl()
    {
        _runtime.FindObjectsOfType(_controls);
        for (var i = _controls.Count - 1; i >= 0; i--)
        {
            if (!_controls[i].IsInteractable || _controls[i].GetComponent<RectWidget>() is null)
            {
                _controls.RemoveAt(i);
            }
        }

        if (_controls.Count == 0)
        {
            return null;
        }

        if (_random.Value < LeadOnShare && _controls.Find(c => c.GameObject.Name == LeadOnName) is { } leadOn)
        {
            return PointIn(leadOn);
        }

        // Of two drawn at random, the one tapped less so far: every button of a screen gets its turn,
        // not only the many on a busy one, so the monkey gets on to the screens behind them.
        var first = _controls[_random.Range(0, _controls.Count)];
        var second = _controls[_random.Range(0, _controls.Count)];
        var chosen = Taps(second) < Taps(first) ? second : first;
        _taps[chosen.GameObject.Path] = Taps(chosen) + 1;
        return PointIn(chosen);
    }

    private Vector2 PointIn(Selectable control)
    {
        var rect = control.GetComponent<RectWidget>()!.ScreenRect;
        return rect.Position + new Vector2(rect.Size.X * _random.Range(0.2f, 0.8f), rect.Size.Y * _random.Range(0.2f, 0.8f));
    }

    private int Taps(Selectable control) => _taps.GetValueOrDefault(control.GameObject.Path);

    private Vector2 RandomPoint(Vector2 screen) => new(_random.Range(0f, screen.X), _random.Range(0f, screen.Y));

    private enum Stretch
    {
        Random,
        Fought,
        Idle,
    }
}
