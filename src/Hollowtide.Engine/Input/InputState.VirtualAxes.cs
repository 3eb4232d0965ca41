/*
 * Turns bound keys, pad controls and on-screen controls into values and edges that game code asks
 * for by name. Each name has one slot, found through a dictionary and updated through a list. In a
 * frame ResetOnScreen clears the on-screen feeds and adds the backend's, the stages may feed more,
 * and UpdateNamed then computes what the getters return until the next frame. Anything fed after
 * UpdateNamed is wiped by the next reset before it is read.
 */
namespace Hollowtide.Engine.Input;

// The named axes and buttons: bound keys, pad buttons and sticks, and on-screen controls, eased to their values.
public sealed partial class InputState
{
    /// <summary>
    /// A named axis, −1..1. Keys and the pad's digital buttons ease in and out at the binding's sensitivity and
    /// gravity; sticks and on-screen controls pass as they are. Sources are summed, then clamped.
    /// </summary>
    public float GetAxis(string name, InputSource source = InputSource.All)
    {
        if (!_axisByName.TryGetValue(name, out var axis))
        {
            WarnUnknown(name, "axis");
            return 0f;
        }

        // On-screen values are the same here as in GetAxisRaw. With both sources, an eased 0.6 and
        // an on-screen 0.7 add to 1.3 and give 1.
        return source switch
        {
            InputSource.Hardware => axis.hardwareSmoothed,
            InputSource.OnScreen => axis.onScreen,
            _ => Math.Clamp(axis.hardwareSmoothed + axis.onScreen, -1f, 1f),
        };
    }

    /// <summary>A named axis without easing: keys give exactly −1, 0 or 1.</summary>
    public float GetAxisRaw(string name, InputSource source = InputSource.All)
    {
        if (!_axisByName.TryGetValue(name, out var axis))
        {
            WarnUnknown(name, "axis");
            return 0f;
        }

        return source switch
        {
            InputSource.Hardware => axis.hardwareRaw,
            InputSource.OnScreen => axis.onScreen,
            _ => Math.Clamp(axis.hardwareRaw + axis.onScreen, -1f, 1f),
        };
    }

    /// <summary>A named button is held by any of the chosen sources.</summary>
    public bool GetButton(string name, InputSource source = InputSource.All) => Button(name, source).Held;

    /// <summary>The chosen sources went from none holding the button to some holding it, this frame.</summary>
    public bool GetButtonDown(string name, InputSource source = InputSource.All) => Button(name, source).Down;

    /// <summary>
    /// The chosen sources went from some holding the button to none. Letting go of the key while
    /// the on-screen button is still held gives an Up for Hardware, but not for All.
    /// </summary>
    public bool GetButtonUp(string name, InputSource source = InputSource.All) => Button(name, source).Up;

    /// <summary>Adds an on-screen control's value to a named axis for this frame.</summary>
    internal void FeedOnScreenAxis(string name, float value) => AxisNamed(name).onScreenSum += value;

    /// <summary>An on-screen control holds a named button this frame.</summary>
    internal void FeedOnScreenButton(string name) => ButtonNamed(name).onScreenFeed = true;

    /// <summary>Makes a name known so that queries of it do not warn (on-screen controls call this when enabled).</summary>
    internal void RegisterAxis(string name) => AxisNamed(name);

    internal void RegisterButton(string name) => ButtonNamed(name);

    private ButtonEdge Button(string name, InputSource source)
    {
        if (!_buttonByName.TryGetValue(name, out var button))
        {
            WarnUnknown(name, "button");
            return default;
        }

        return source switch
        {
            InputSource.Hardware => button.hardware,
            InputSource.OnScreen => button.onScreen,
            _ => button.all,
        };
    }

    /// <summary>
    /// Warns once per kind and name, so a query repeated every frame does not flood the log; the
    /// same name asked for as an axis and as a button warns twice.
    /// </summary>
    private void WarnUnknown(string name, string kind)
    {
        if (_warned.Add((kind, name)))
        {
            _runtime.Log.Warning($"Input: no {kind} named '{name}' in the bindings or on screen; it reads as not pressed.");
        }
    }

    /// <summary>
    /// Has to run before the stages: their feeds add to these sums, and a later reset would erase
    /// them.
    /// </summary>
    private void ResetOnScreen()
    {
        for (var i = 0; i < _axes.Count; i++)
        {
            _axes[i].onScreenSum = 0f;
        }

        for (var i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].onScreenFeed = false;
        }

        for (var i = 0; i < _raw.onScreenAxes.Count; i++)
        {
            var (name, value) = _raw.onScreenAxes[i];
            // A NaN would pass through the later clamp and spoil the axis, so values that are not
            // finite are dropped.
            if (float.IsFinite(value))
            {
                AxisNamed(name).onScreenSum += value;
            }
        }

        for (var i = 0; i < _raw.onScreenButtons.Count; i++)
        {
            var (name, held, tapped) = _raw.onScreenButtons[i];
            // A tap that began and ended between polls still holds the button for this frame.
            if (held || tapped)
            {
                ButtonNamed(name).onScreenFeed = true;
            }
        }
    }

    private void UpdateNamed(float dt)
    {
        for (var i = 0; i < _axes.Count; i++)
        {
            var axis = _axes[i];
            var digital = 0f;
            // Opposite directions held together cancel to 0, and the axis then eases back at its
            // gravity.
            if (AnyHeld(axis.positive) || AnyPadButton(axis.padPositive))
            {
                digital += 1f;
            }

            if (AnyHeld(axis.negative) || AnyPadButton(axis.padNegative))
            {
                digital -= 1f;
            }

            var analog = PadAxes(axis.padAxes);
            // Easing covers the digital part alone and carries over from frame to frame; the stick
            // is added afterwards, so it responds without lag.
            axis.smoothedDigital = Ease(axis, axis.smoothedDigital, digital, dt);
            axis.hardwareRaw = Math.Clamp(digital + analog, -1f, 1f);
            axis.hardwareSmoothed = Math.Clamp(axis.smoothedDigital + analog, -1f, 1f);
            axis.onScreen = Math.Clamp(axis.onScreenSum, -1f, 1f);
        }

        for (var i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            var hardware = AnyHeld(button.keys) || AnyPadButton(button.padButtons);
            // Next must run exactly once per frame for each edge, as a second call would overwrite
            // the previous state and lose the Down or Up.
            button.hardware = button.hardware.Next(hardware);
            button.onScreen = button.onScreen.Next(button.onScreenFeed);
            // The combined edge keeps its own history. Pressing the on-screen button while the key
            // is already held is a Down for OnScreen, but not for All.
            button.all = button.all.Next(hardware || button.onScreenFeed);
        }
    }

    /// <summary>
    /// Moves the digital value towards its target by rate times dt: sensitivity while a direction
    /// is held, gravity once none is. With sensitivity 3 and dt 0.02, a press from 0 reaches 0.06
    /// in the first frame. A rate of zero or less jumps straight to the target.
    /// </summary>
    private static float Ease(AxisSlot axis, float current, float target, float dt)
    {
        if (target != 0f)
        {
            // With snap, a reversal restarts from 0: going from -0.8 towards 1 with a step of 0.06
            // gives 0.06, where without snap it gives -0.74.
            if (axis.snap && current != 0f && MathF.Sign(current) != MathF.Sign(target))
            {
                current = 0f;
            }

            return axis.sensitivity <= 0f ? target : MoveTowards(current, target, axis.sensitivity * dt);
        }

        return axis.gravity <= 0f ? 0f : MoveTowards(current, 0f, axis.gravity * dt);
    }

    /// <summary>
    /// Lands exactly on the target when the remaining distance is within the step: 0.97 towards 1
    /// with a step of 0.06 gives 1, not 1.03.
    /// </summary>
    private static float MoveTowards(float current, float target, float step) =>
        Math.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;

    private bool AnyHeld(int[] keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            // A key taken by a menu reads as up here, though GetKey still reports it held.
            if (_keyHeld[keys[i]] && !_keyTaken[keys[i]])
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyPadButton(int[] buttons)
    {
        for (var p = 0; p < _pads.Length; p++)
        {
            if (!_pads[p].connected)
            {
                continue;
            }

            for (var i = 0; i < buttons.Length; i++)
            {
                // Taken buttons are tracked per pad, so taking one on the first pad leaves the
                // same button on another pad working.
                if (_pads[p].held[buttons[i]] && !_padTaken[p, buttons[i]])
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Of all connected pads, the one pushed furthest speaks: two pads never add up to double speed.
    private float PadAxes(int[] axes)
    {
        var best = 0f;
        for (var p = 0; p < _pads.Length; p++)
        {
            if (!_pads[p].connected)
            {
                continue;
            }

            var sum = 0f;
            for (var i = 0; i < axes.Length; i++)
            {
                // Axes bound to the same name do add up within one pad; the sum is clamped at the
                // end.
                sum += _pads[p].axes[axes[i]];
            }

            // Compares size and keeps the sign: 0.4 on one pad and -0.9 on another give -0.9. On a
            // tie the earlier pad wins.
            if (Math.Abs(sum) > Math.Abs(best))
            {
                best = sum;
            }
        }

        return Math.Clamp(best, -1f, 1f);
    }

    /// <summary>
    /// Finds the slot or creates an unbound one. The dictionary and the list must hold the same
    /// slots, since a slot missing from the list would be found by name but never updated.
    /// </summary>
    private AxisSlot AxisNamed(string name)
    {
        if (!_axisByName.TryGetValue(name, out var axis))
        {
            axis = new AxisSlot(name);
            _axisByName.Add(name, axis);
            _axes.Add(axis);
        }

        return axis;
    }

    private ButtonSlot ButtonNamed(string name)
    {
        if (!_buttonByName.TryGetValue(name, out var button))
        {
            button = new ButtonSlot(name);
            _buttonByName.Add(name, button);
            _buttons.Add(button);
        }

        return button;
    }

    // Slots are never removed, so on-screen controls and running values survive a rebind.
    private void ApplyBindings(InputBindings bindings)
    {
        // Everything is unbound first, so a name absent from the new table stops answering to its
        // old keys.
        foreach (var axis in _axes)
        {
            axis.Bind(null);
        }

        foreach (var button in _buttons)
        {
            button.Bind(null);
        }

        foreach (var binding in bindings.axes)
        {
            // Bind replaces the whole binding, so if a name occurs twice in the table the later
            // entry wins.
            AxisNamed(binding.name).Bind(binding);
        }

        foreach (var binding in bindings.buttons)
        {
            ButtonNamed(binding.name).Bind(binding);
        }
    }

    /// <summary>
    /// Turns enum values into the plain numbers that index the held and axis arrays; a missing list
    /// becomes an empty array, so the loops need no null check.
    /// </summary>
    private static int[] Indices<T>(List<T>? values) where T : struct, Enum =>
        values is null ? [] : [.. values.Select(v => Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>Held this frame and the frame before, so that edges come out exact.</summary>
    private readonly record struct ButtonEdge(bool Held, bool Previous)
    {
        public bool Down => Held && !Previous;

        public bool Up => !Held && Previous;

        /// <summary>
        /// This frame's Held becomes Previous. Feeding false, true, true, false from the default
        /// gives Down on the second call and Up on the fourth.
        /// </summary>
        public ButtonEdge Next(bool held) => new(held, Held);
    }

    private sealed class AxisSlot(string name)
    {
        public readonly string name = name;
        public int[] positive = [];
        public int[] negative = [];
        public int[] padPositive = [];
        public int[] padNegative = [];
        public int[] padAxes = [];
        public float sensitivity;
        public float gravity;
        public bool snap;
        /// <summary>
        /// Kept apart from the stick's share, so that the next frame eases from the keys' own
        /// value.
        /// </summary>
        public float smoothedDigital;
        public float hardwareRaw;
        public float hardwareSmoothed;
        /// <summary>
        /// Collects the feeds unclamped during the frame; UpdateNamed clamps the total into
        /// onScreen.
        /// </summary>
        public float onScreenSum;
        public float onScreen;

        /// <summary>
        /// Replaces the binding and leaves the running values alone. Null leaves no sources and
        /// zero rates, so a half-eased axis drops to 0 at the next update.
        /// </summary>
        public void Bind(AxisBinding? binding)
        {
            positive = Indices(binding?.positive);
            negative = Indices(binding?.negative);
            padPositive = Indices(binding?.gamepadPositive);
            padNegative = Indices(binding?.gamepadNegative);
            padAxes = Indices(binding?.gamepadAxes);
            sensitivity = binding?.sensitivity ?? 0f;
            gravity = binding?.gravity ?? 0f;
            snap = binding?.snap ?? true;
        }
    }

    private sealed class ButtonSlot(string name)
    {
        public readonly string name = name;
        public int[] keys = [];
        public int[] padButtons = [];
        public bool onScreenFeed;
        public ButtonEdge hardware;
        public ButtonEdge onScreen;
        public ButtonEdge all;

        /// <summary>
        /// Leaves the edges untouched: if the held key is no longer bound, the next update reports
        /// a hardware Up.
        /// </summary>
        public void Bind(ButtonBinding? binding)
        {
            keys = Indices(binding?.keys);
            padButtons = Indices(binding?.gamepadButtons);
        }
    }
}
