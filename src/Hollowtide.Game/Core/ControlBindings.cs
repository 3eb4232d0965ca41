using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Storage;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Core;

/// <summary>One line of the controls page: a named button, or one way of a named axis, with the string-table key of its name.</summary>
public sealed record ControlAction(string Binding, int Side, string TextKey)
{
    /// <summary>The action's name in <paramref name="lang"/>.</summary>
    public string Text(int lang) => GameText.Get(TextKey, lang);

    public override string ToString() => Text(GameLanguage.English);
}

/// <summary>
/// The player's own controls: the shipped table from <c>content/input.json</c> with the player's changes over
/// it. A change is applied to the input at once and stored under <see cref="SavedKey"/>; only the actions'
/// keys and pad buttons are taken from the store, so actions a later version adds keep their shipped controls.
/// </summary>
public sealed class ControlBindings
{
    public const string SavedKey = "Controls";

    /// <summary>Every action the player can rebind, in the order the page lists them.</summary>
    public static readonly ControlAction[] Actions =
    [
        new("Horizontal", -1, "controls.walk_left"),
        new("Horizontal", 1, "controls.walk_right"),
        new("Vertical", 1, "controls.step_up"),
        new("Vertical", -1, "controls.step_down"),
        new("Shoot", 0, "controls.shoot"),
        new("Melee", 0, "controls.machete"),
        new("NextGun", 0, "controls.next_gun"),
        new("Grenade", 0, "controls.grenade"),
        new("Rocket", 0, "controls.rocket"),
        new("Lightning", 0, "controls.lightning"),
        new("Freeze", 0, "controls.freeze"),
        new("Poison", 0, "controls.poison"),
        new("Pause", 0, "controls.pause"),
    ];

    private readonly InputState _input;
    private readonly SavedValues _store;
    private readonly Log _log;
    private readonly string _shipped;

    private ControlBindings(InputState input, SavedValues store, Log log)
    {
        _input = input;
        _store = store;
        _log = log;
        _shipped = input.Bindings.ToJson();
    }

    /// <summary>The controls of <paramref name="runtime"/>'s game, made (and the stored changes applied) when its run starts.</summary>
    public static ControlBindings Of(Runtime runtime)
    {
        if (runtime.Services.Get<ControlBindings>() is { } existing)
        {
            return existing;
        }

        var controls = new ControlBindings(runtime.Input(), runtime.SavedValues, runtime.Log);
        runtime.Services.Set(controls);
        controls.ApplyStored();
        return controls;
    }

    /// <summary>The keys of <paramref name="action"/> in the table in force.</summary>
    public IReadOnlyList<Key> Keys(ControlAction action) => KeyList(_input.Bindings, action) ?? [];

    /// <summary>The pad buttons of <paramref name="action"/> in the table in force.</summary>
    public IReadOnlyList<GamepadButton> Pads(ControlAction action) => PadList(_input.Bindings, action) ?? [];

    /// <summary>Makes <paramref name="key"/> the one key of <paramref name="action"/>, applies and stores it.</summary>
    public void BindKey(ControlAction action, Key key) => Change(table => KeyList(table, action) is { } keys && Replace(keys, key));

    /// <summary>Makes <paramref name="button"/> the one pad button of <paramref name="action"/>, applies and stores it.</summary>
    public void BindPad(ControlAction action, GamepadButton button) => Change(table => PadList(table, action) is { } pads && Replace(pads, button));

    /// <summary>The other actions that share a key or a pad button with <paramref name="action"/>: one press would do both.</summary>
    public List<ControlAction> ConflictsOf(ControlAction action)
    {
        var keys = Keys(action);
        var pads = Pads(action);
        var conflicts = new List<ControlAction>();
        foreach (var other in Actions)
        {
            if (other != action && (Keys(other).Any(keys.Contains) || Pads(other).Any(pads.Contains)))
            {
                conflicts.Add(other);
            }
        }

        return conflicts;
    }

    /// <summary>Back to the shipped controls, at once; the stored changes are dropped.</summary>
    public void Reset()
    {
        _store.DeleteKey(SavedKey);
        _input.Bindings = Shipped();
    }

    private void Change(Func<InputBindings, bool> edit)
    {
        var table = InputBindings.Parse(_input.Bindings.ToJson(), InputBindings.DefaultFileName, new ContentErrors());
        if (edit(table))
        {
            _input.Bindings = table;
            _store.SetString(SavedKey, table.ToJson());
        }
    }

    private InputBindings Shipped() => InputBindings.Parse(_shipped, InputBindings.DefaultFileName, new ContentErrors());

    // A stored table that no longer reads is left alone rather than half applied: the shipped controls stay.
    private void ApplyStored()
    {
        if (!_store.HasKey(SavedKey))
        {
            return;
        }

        var errors = new ContentErrors();
        var stored = InputBindings.Parse(_store.GetString(SavedKey), "saved controls", errors);
        if (errors.Count > 0)
        {
            _log.Warning($"Controls: the stored controls do not read ({errors.All[0]}); the shipped controls are used.");
            return;
        }

        var table = Shipped();
        foreach (var action in Actions)
        {
            if (KeyList(stored, action) is { } keys && KeyList(table, action) is { } into)
            {
                into.Clear();
                into.AddRange(keys);
            }

            if (PadList(stored, action) is { } pads && PadList(table, action) is { } padsInto)
            {
                padsInto.Clear();
                padsInto.AddRange(pads);
            }
        }

        _input.Bindings = table;
    }

    private static List<Key>? KeyList(InputBindings table, ControlAction action)
    {
        if (action.Side == 0)
        {
            return table.buttons.Find(b => b.name == action.Binding)?.keys;
        }

        var axis = table.axes.Find(a => a.name == action.Binding);
        return action.Side > 0 ? axis?.positive : axis?.negative;
    }

    private static List<GamepadButton>? PadList(InputBindings table, ControlAction action)
    {
        if (action.Side == 0)
        {
            return table.buttons.Find(b => b.name == action.Binding)?.gamepadButtons;
        }

        var axis = table.axes.Find(a => a.name == action.Binding);
        return action.Side > 0 ? axis?.gamepadPositive : axis?.gamepadNegative;
    }

    private static bool Replace<T>(List<T> list, T value)
    {
        list.Clear();
        list.Add(value);
        return true;
    }
}
