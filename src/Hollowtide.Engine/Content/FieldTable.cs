namespace Hollowtide.Engine.Content;

/// <summary>
/// The fields an object of a content format may have, each with its type, range and where its value
/// goes; a field left out keeps the target's default, a required one is reported missing. Reading
/// reports unknown fields with the likeliest meant name and leaves a faulty field at its default.
/// </summary>
public sealed class FieldTable<TReader, T>
    where TReader : ContentReader
{
    private readonly List<(string Name, Func<TReader, JsonNode, string, T, bool> Read)> _fields = [];
    private readonly List<string> _required = [];

    public IEnumerable<string> Names => _fields.Select(f => f.Name);

    /// <summary>A table that starts with every field of <paramref name="basis"/>, for a type that extends the basis's.</summary>
    public static FieldTable<TReader, T> From<TBase>(FieldTable<TReader, TBase> basis)
        where TBase : class
    {
        var fields = new FieldTable<TReader, T>();
        foreach (var (name, read) in basis._fields)
        {
            fields._fields.Add((name, (r, node, path, target) => read(r, node, path, (TBase)(object)target!)));
        }

        fields._required.AddRange(basis._required);
        return fields;
    }

    public bool Has(string name) => _fields.Exists(f => f.Name == name);

    /// <summary>Reads the one field <paramref name="name"/>, for formats that mix a table's fields with others of their own.</summary>
    public bool ReadOne(TReader reader, string name, JsonNode value, string path, T target) =>
        _fields.Find(f => f.Name == name).Read(reader, value, path, target);

    public FieldTable<TReader, T> Custom(string name, Func<TReader, JsonNode, string, T, bool> read)
    {
        _fields.Add((name, read));
        return this;
    }

    public FieldTable<TReader, T> Number(string name, double min, double max, Action<T, double> set) =>
        Custom(name, (r, node, path, target) => Set(r.NumberIn(node, path, name, min, max), v => set(target, v)));

    public FieldTable<TReader, T> Integer(string name, int min, int max, Action<T, int> set) =>
        Custom(name, (r, node, path, target) => Set(r.NumberIn(node, path, name, min, max, integer: true), v => set(target, (int)v)));

    public FieldTable<TReader, T> Bool(string name, Action<T, bool> set) =>
        Custom(name, (r, node, path, target) =>
        {
            if (!r.Is(node, JsonKind.Bool, path, name, "true or false"))
            {
                return false;
            }

            set(target, node.BoolValue);
            return true;
        });

    /// <summary>Marks the last field added as one every object must have.</summary>
    public FieldTable<TReader, T> Required()
    {
        _required.Add(_fields[^1].Name);
        return this;
    }

    public void Read(TReader reader, JsonNode node, string path, T target)
    {
        foreach (var (key, value) in node.Members)
        {
            var index = _fields.FindIndex(f => f.Name == key);
            if (index < 0)
            {
                reader.Error(value.KeyLine, path, key, ContentReader.UnknownField(key, Names));
                continue;
            }

            _fields[index].Read(reader, value, path, target);
        }

        foreach (var name in _required)
        {
            if (node[name] is null && !ContentReader.IsMisspelled(node, name))
            {
                reader.Error(node.Line, path, name, "missing; every such object needs it");
            }
        }
    }

    private static bool Set(double? value, Action<double> set)
    {
        if (value is not { } v)
        {
            return false;
        }

        set(v);
        return true;
    }
}
