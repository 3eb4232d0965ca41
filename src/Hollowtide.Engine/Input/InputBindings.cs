using System.Globalization;
using System.Text;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Input;

/// <summary>What drives one named axis: keys and gamepad buttons pushing it each way, and gamepad axes read as they are.</summary>
public sealed class AxisBinding
{
    public string name = "";
    public List<Key> positive = [];
    public List<Key> negative = [];
    public List<GamepadButton> gamepadPositive = [];
    public List<GamepadButton> gamepadNegative = [];
    public List<GamepadAxis> gamepadAxes = [];

    /// <summary>Units per second at which the smoothed value moves toward a pressed key's direction; 0 or less: at once.</summary>
    public float sensitivity = 3f;

    /// <summary>Units per second at which the smoothed value falls back to 0 when nothing is pressed; 0 or less: at once.</summary>
    public float gravity = 3f;

    /// <summary>Pressing the other way starts from 0 instead of sliding through it.</summary>
    public bool snap = true;
}

/// <summary>What drives one named button: any of its keys or gamepad buttons.</summary>
public sealed class ButtonBinding
{
    public string name = "";
    public List<Key> keys = [];
    public List<GamepadButton> gamepadButtons = [];
}

/// <summary>
/// The table of named axes and buttons and the controls behind them, as read from <c>content/input.json</c>.
/// A settings screen may change the lists and hand the table back to <see cref="InputState.Bindings"/>.
/// </summary>
public sealed class InputBindings
{
    public const string DefaultFileName = "input.json";

    private static readonly Dictionary<string, Key> s_keys = NamesOf<Key>();
    private static readonly Dictionary<string, GamepadButton> s_gamepadButtons = NamesOf<GamepadButton>();
    private static readonly Dictionary<string, GamepadAxis> s_gamepadAxes = NamesOf<GamepadAxis>();

    /// <summary>Radial dead zone of the sticks and of the triggers, 0..0.95.</summary>
    public float deadZone = 0.2f;

    public List<AxisBinding> axes = [];

    public List<ButtonBinding> buttons = [];

    /// <summary>The game's own table; <c>content/input.json</c> ships the same.</summary>
    public static InputBindings CreateDefault() => new()
    {
        deadZone = 0.2f,
        axes =
        [
            new AxisBinding
            {
                name = "Horizontal",
                positive = [Key.D, Key.Right],
                negative = [Key.A, Key.Left],
                gamepadPositive = [GamepadButton.DpadRight],
                gamepadNegative = [GamepadButton.DpadLeft],
                gamepadAxes = [GamepadAxis.LeftStickX],
            },
            new AxisBinding
            {
                name = "Vertical",
                positive = [Key.W, Key.Up],
                negative = [Key.S, Key.Down],
                gamepadPositive = [GamepadButton.DpadUp],
                gamepadNegative = [GamepadButton.DpadDown],
                gamepadAxes = [GamepadAxis.LeftStickY],
            },
        ],
        buttons =
        [
            new ButtonBinding { name = "Shoot", keys = [Key.J, Key.Space], gamepadButtons = [GamepadButton.FaceSouth] },
            new ButtonBinding { name = "Melee", keys = [Key.K], gamepadButtons = [GamepadButton.FaceWest] },
            new ButtonBinding { name = "NextGun", keys = [Key.Q, Key.Tab], gamepadButtons = [GamepadButton.FaceNorth] },
            new ButtonBinding { name = "Grenade", keys = [Key.L], gamepadButtons = [GamepadButton.RightShoulder] },
            new ButtonBinding { name = "Rocket", keys = [Key.U], gamepadButtons = [GamepadButton.LeftShoulder] },
            new ButtonBinding { name = "Lightning", keys = [Key.Digit1], gamepadButtons = [GamepadButton.LeftTrigger] },
            new ButtonBinding { name = "Freeze", keys = [Key.Digit2], gamepadButtons = [GamepadButton.RightTrigger] },
            new ButtonBinding { name = "Poison", keys = [Key.Digit3], gamepadButtons = [GamepadButton.FaceEast] },
            new ButtonBinding { name = "Pause", keys = [Key.Escape, Key.P], gamepadButtons = [GamepadButton.Start] },
        ],
    };

    /// <summary>
    /// Reads the table from a file. A missing file gives the built-in default without complaint; a file that
    /// does not parse gives the default and one error; a bad entry is reported and left out.
    /// </summary>
    public static InputBindings LoadFile(string path, ContentErrors errors)
    {
        // The file sits at the top of the content folder, so its name is its content-relative path.
        var shown = Path.GetFileName(path);
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                errors.Add(shown, 0, "", null, "is a folder, not a file; the built-in bindings are used");
                return CreateDefault();
            }

            if (!File.Exists(path))
            {
                return CreateDefault();
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(shown, 0, "", null, $"cannot be read ({e.Message}); the built-in bindings are used");
            return CreateDefault();
        }

        return Parse(text, shown, errors);
    }

    /// <summary>Reads the table from JSON text; <paramref name="file"/> names it in errors.</summary>
    public static InputBindings Parse(string text, string file, ContentErrors errors)
    {
        var reader = new Reader(file, errors);
        if (reader.Parse(text) is not { } root || !reader.Is(root, JsonKind.Object, "", null, "an object with \"axes\" and \"buttons\""))
        {
            return CreateDefault();
        }

        var table = new InputBindings();
        s_fileFields.Read(reader, root, "", table);
        return table;
    }

    /// <summary>The table as JSON in the file's own layout, for a settings screen to save.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"deadZone\": ").Append(deadZone.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"axes\": {\n");
        for (var i = 0; i < axes.Count; i++)
        {
            var a = axes[i];
            sb.Append("    \"").Append(Escape(a.name)).Append("\": {\n");
            AppendList(sb, "positive", a.positive, last: false);
            AppendList(sb, "negative", a.negative, last: false);
            AppendList(sb, "gamepadPositive", a.gamepadPositive, last: false);
            AppendList(sb, "gamepadNegative", a.gamepadNegative, last: false);
            AppendList(sb, "gamepadAxes", a.gamepadAxes, last: false);
            sb.Append("      \"sensitivity\": ").Append(a.sensitivity.ToString(CultureInfo.InvariantCulture)).Append(",\n");
            sb.Append("      \"gravity\": ").Append(a.gravity.ToString(CultureInfo.InvariantCulture)).Append(",\n");
            sb.Append("      \"snap\": ").Append(a.snap ? "true" : "false").Append('\n');
            sb.Append("    }").Append(i + 1 < axes.Count ? ",\n" : "\n");
        }

        sb.Append("  },\n");
        sb.Append("  \"buttons\": {\n");
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            sb.Append("    \"").Append(Escape(b.name)).Append("\": {\n");
            AppendList(sb, "keys", b.keys, last: false);
            AppendList(sb, "gamepadButtons", b.gamepadButtons, last: true);
            sb.Append("    }").Append(i + 1 < buttons.Count ? ",\n" : "\n");
        }

        sb.Append("  }\n}\n");
        return sb.ToString();
    }

    private static void AppendList<T>(StringBuilder sb, string field, List<T> values, bool last) where T : struct, Enum
    {
        sb.Append("      \"").Append(field).Append("\": [");
        for (var i = 0; i < values.Count; i++)
        {
            sb.Append(i == 0 ? "\"" : ", \"").Append(values[i].ToString()).Append('"');
        }

        sb.Append(last ? "]\n" : "],\n");
    }

    private static string Escape(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);

    private static Dictionary<string, T> NamesOf<T>() where T : struct, Enum
    {
        var names = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (var value in Enum.GetValues<T>())
        {
            names[value.ToString()] = value;
        }

        return names;
    }

    private static string Expected<T>(Dictionary<string, T> names) =>
        names.Count <= 16 ? "one of " + string.Join(", ", names.Keys) : "a name such as A, Digit1, Left, Space, LeftShift or F1";

    private static readonly FieldTable<Reader, AxisBinding> s_axisFields = new FieldTable<Reader, AxisBinding>()
        .Custom("positive", (r, value, path, axis) => r.Names(value, path, "positive", s_keys, axis.positive, "a key"))
        .Custom("negative", (r, value, path, axis) => r.Names(value, path, "negative", s_keys, axis.negative, "a key"))
        .Custom("gamepadPositive", (r, value, path, axis) => r.Names(value, path, "gamepadPositive", s_gamepadButtons, axis.gamepadPositive, "a gamepad button"))
        .Custom("gamepadNegative", (r, value, path, axis) => r.Names(value, path, "gamepadNegative", s_gamepadButtons, axis.gamepadNegative, "a gamepad button"))
        .Custom("gamepadAxes", (r, value, path, axis) => r.Names(value, path, "gamepadAxes", s_gamepadAxes, axis.gamepadAxes, "a gamepad axis"))
        .Number("sensitivity", 0, 1000, (axis, x) => axis.sensitivity = (float)x)
        .Number("gravity", 0, 1000, (axis, x) => axis.gravity = (float)x)
        .Bool("snap", (axis, x) => axis.snap = x);

    private static readonly FieldTable<Reader, ButtonBinding> s_buttonFields = new FieldTable<Reader, ButtonBinding>()
        .Custom("keys", (r, value, path, button) => r.Names(value, path, "keys", s_keys, button.keys, "a key"))
        .Custom("gamepadButtons", (r, value, path, button) => r.Names(value, path, "gamepadButtons", s_gamepadButtons, button.gamepadButtons, "a gamepad button"));

    private static readonly FieldTable<Reader, InputBindings> s_fileFields = new FieldTable<Reader, InputBindings>()
        .Number("deadZone", 0, 0.95, (table, x) => table.deadZone = (float)x)
        .Custom("axes", (r, value, _, table) => r.Entries(value, "axes", s_axisFields, () => new AxisBinding(), (a, name) => a.name = name, table.axes))
        .Custom("buttons", (r, value, _, table) => r.Entries(value, "buttons", s_buttonFields, () => new ButtonBinding(), (b, name) => b.name = name, table.buttons));

    /// <summary>Reads named entries and reports faults against the file, the entry's path and the field.</summary>
    private sealed class Reader(string file, ContentErrors errors) : ContentReader(file, errors)
    {
        // Axis and button names share one space: a control is asked for by name alone.
        private readonly HashSet<string> _names = new(StringComparer.Ordinal);

        public bool Entries<T>(JsonNode value, string section, FieldTable<Reader, T> fields, Func<T> create, Action<T, string> name, List<T> into)
        {
            if (!Is(value, JsonKind.Object, "", section, "an object of named entries"))
            {
                return false;
            }

            foreach (var (key, entry) in value.Members)
            {
                var path = $"{section}/{key}";
                if (key.Length == 0)
                {
                    Error(entry.KeyLine, section, null, "an entry needs a non-empty name");
                }
                else if (!_names.Add(key))
                {
                    Error(entry.KeyLine, path, null, "this name is already used by an axis or a button; names must be unique");
                }
                else if (Is(entry, JsonKind.Object, path, null, "an object"))
                {
                    var item = create();
                    name(item, key);
                    fields.Read(this, entry, path, item);
                    into.Add(item);
                }
            }

            return true;
        }

        public bool Names<T>(JsonNode value, string path, string field, Dictionary<string, T> known, List<T> into, string what)
        {
            if (!Is(value, JsonKind.Array, path, field, "a list of names"))
            {
                return false;
            }

            foreach (var item in value.Items)
            {
                if (!Is(item, JsonKind.String, path, field, $"the name of {what}"))
                {
                    continue;
                }

                if (known.TryGetValue(item.StringValue, out var parsed))
                {
                    if (!into.Contains(parsed))
                    {
                        into.Add(parsed);
                    }
                }
                else
                {
                    var hint = NameSuggestions.Closest(item.StringValue, known.Keys) is { } match ? $"; did you mean '{match}'?" : $"; expected {Expected(known)}";
                    Error(item.Line, path, field, $"'{item.StringValue}' is not {what}{hint}");
                }
            }

            return true;
        }
    }
}
