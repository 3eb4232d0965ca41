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
            new ButtonBinding { name = "Pause", keys = [Key.Escape, Key.P], gamepadButtons = [GamepadButton.Start] },
        ],
    };

    /// <summary>
    /// Reads the table from a file. A missing file gives the built-in default without complaint; a file that
    /// does not parse gives the default and one error; a bad entry is reported and left out.
    /// </summary>
    public static InputBindings LoadFile(string path, ContentErrors errors)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return CreateDefault();
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(path, 0, "", null, $"could not be read ({e.Message}); the built-in bindings are used");
            return CreateDefault();
        }

        return Parse(text, path, errors);
    }

    /// <summary>Reads the table from JSON text; <paramref name="file"/> names it in errors.</summary>
    public static InputBindings Parse(string text, string file, ContentErrors errors)
    {
        JsonNode root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonSyntaxException e)
        {
            errors.Add(file, e.Line, "", null, $"{e.Message} (column {e.Column}); the built-in bindings are used");
            return CreateDefault();
        }

        if (root.Kind != JsonKind.Object)
        {
            errors.Add(file, root.Line, "", null, $"expected an object with \"axes\" and \"buttons\", found {JsonNode.KindName(root.Kind)}; the built-in bindings are used");
            return CreateDefault();
        }

        var reader = new Reader(file, errors);
        var table = new InputBindings();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (field, value) in root.Members)
        {
            switch (field)
            {
                case "deadZone":
                    if (reader.Number(value, "", field, 0, 0.95, out var zone))
                    {
                        table.deadZone = (float)zone;
                    }

                    break;
                case "axes":
                    foreach (var (name, entry) in reader.Entries(value, field))
                    {
                        if (reader.NewName(names, name, entry, "axes") && reader.Axis(name, entry) is { } axis)
                        {
                            table.axes.Add(axis);
                        }
                    }

                    break;
                case "buttons":
                    foreach (var (name, entry) in reader.Entries(value, field))
                    {
                        if (reader.NewName(names, name, entry, "buttons") && reader.Button(name, entry) is { } button)
                        {
                            table.buttons.Add(button);
                        }
                    }

                    break;
                default:
                    errors.Add(file, value.KeyLine, "", field, "unknown field; expected \"deadZone\", \"axes\" or \"buttons\"");
                    break;
            }
        }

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

    /// <summary>Reads entries and reports faults against the file, the entry's path and the field.</summary>
    private sealed class Reader(string file, ContentErrors errors)
    {
        public IEnumerable<KeyValuePair<string, JsonNode>> Entries(JsonNode value, string field)
        {
            if (value.Kind != JsonKind.Object)
            {
                errors.Add(file, value.KeyLine, "", field, $"expected an object of named entries, found {JsonNode.KindName(value.Kind)}");
                return [];
            }

            return value.Members;
        }

        public bool NewName(HashSet<string> names, string name, JsonNode entry, string section)
        {
            if (name.Length == 0)
            {
                errors.Add(file, entry.KeyLine, section, null, "an entry needs a non-empty name");
                return false;
            }

            if (!names.Add(name))
            {
                errors.Add(file, entry.KeyLine, $"{section}/{name}", null, "this name is already used by an axis or a button; names must be unique");
                return false;
            }

            return true;
        }

        public AxisBinding? Axis(string name, JsonNode entry)
        {
            var path = "axes/" + name;
            if (!IsObject(entry, path))
            {
                return null;
            }

            var axis = new AxisBinding { name = name };
            foreach (var (field, value) in entry.Members)
            {
                switch (field)
                {
                    case "positive": Names(value, path, field, s_keys, axis.positive, "a key"); break;
                    case "negative": Names(value, path, field, s_keys, axis.negative, "a key"); break;
                    case "gamepadPositive": Names(value, path, field, s_gamepadButtons, axis.gamepadPositive, "a gamepad button"); break;
                    case "gamepadNegative": Names(value, path, field, s_gamepadButtons, axis.gamepadNegative, "a gamepad button"); break;
                    case "gamepadAxes": Names(value, path, field, s_gamepadAxes, axis.gamepadAxes, "a gamepad axis"); break;
                    case "sensitivity":
                        if (Number(value, path, field, 0, 1000, out var sensitivity))
                        {
                            axis.sensitivity = (float)sensitivity;
                        }

                        break;
                    case "gravity":
                        if (Number(value, path, field, 0, 1000, out var gravity))
                        {
                            axis.gravity = (float)gravity;
                        }

                        break;
                    case "snap":
                        if (value.Kind == JsonKind.Bool)
                        {
                            axis.snap = value.BoolValue;
                        }
                        else
                        {
                            errors.Add(file, value.KeyLine, path, field, $"expected true or false, found {JsonNode.KindName(value.Kind)}");
                        }

                        break;
                    default:
                        errors.Add(file, value.KeyLine, path, field, "unknown field; an axis has positive, negative, gamepadPositive, gamepadNegative, gamepadAxes, sensitivity, gravity and snap");
                        break;
                }
            }

            return axis;
        }

        public ButtonBinding? Button(string name, JsonNode entry)
        {
            var path = "buttons/" + name;
            if (!IsObject(entry, path))
            {
                return null;
            }

            var button = new ButtonBinding { name = name };
            foreach (var (field, value) in entry.Members)
            {
                switch (field)
                {
                    case "keys": Names(value, path, field, s_keys, button.keys, "a key"); break;
                    case "gamepadButtons": Names(value, path, field, s_gamepadButtons, button.gamepadButtons, "a gamepad button"); break;
                    default:
                        errors.Add(file, value.KeyLine, path, field, "unknown field; a button has keys and gamepadButtons");
                        break;
                }
            }

            return button;
        }

        public bool Number(JsonNode value, string path, string field, double min, double max, out double result)
        {
            result = value.NumberValue;
            if (value.Kind != JsonKind.Number)
            {
                errors.Add(file, value.KeyLine, path, field, $"expected a number, found {JsonNode.KindName(value.Kind)}");
                return false;
            }

            if (result < min || result > max)
            {
                errors.Add(file, value.KeyLine, path, field, $"expected a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, found {result.ToString(CultureInfo.InvariantCulture)}");
                return false;
            }

            return true;
        }

        private bool IsObject(JsonNode entry, string path)
        {
            if (entry.Kind == JsonKind.Object)
            {
                return true;
            }

            errors.Add(file, entry.KeyLine, path, null, $"expected an object, found {JsonNode.KindName(entry.Kind)}");
            return false;
        }

        private void Names<T>(JsonNode value, string path, string field, Dictionary<string, T> known, List<T> into, string what)
        {
            if (value.Kind != JsonKind.Array)
            {
                errors.Add(file, value.KeyLine, path, field, $"expected a list of names, found {JsonNode.KindName(value.Kind)}");
                return;
            }

            foreach (var item in value.Items)
            {
                if (item.Kind != JsonKind.String)
                {
                    errors.Add(file, item.Line, path, field, $"expected the name of {what}, found {JsonNode.KindName(item.Kind)}");
                }
                else if (known.TryGetValue(item.StringValue, out var parsed))
                {
                    if (!into.Contains(parsed))
                    {
                        into.Add(parsed);
                    }
                }
                else
                {
                    errors.Add(file, item.Line, path, field, $"'{item.StringValue}' is not {what}; expected {Expected(known)}");
                }
            }
        }
    }
}
