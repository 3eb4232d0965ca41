namespace Hollowtide.Engine.Content;

/// <summary>
/// One fault in a content file: where it is (file, line, object path, field) and what was expected.
/// Printed as <c>file:line: path: field 'name': message</c> (<c>file:line:column</c> when the column is known).
/// </summary>
public sealed record ContentError(string File, int Line, string ObjectPath, string? Field, string Message)
{
    /// <summary>1-based column, known for JSON syntax faults; 0 otherwise.</summary>
    public int Column { get; init; }

    public override string ToString()
    {
        var where = Line <= 0 ? File : Column > 0 ? $"{File}:{Line}:{Column}" : $"{File}:{Line}";
        var path = string.IsNullOrEmpty(ObjectPath) ? "" : $" {ObjectPath}:";
        var field = Field is null ? "" : $" field '{Field}':";
        return $"{where}:{path}{field} {Message}";
    }
}

/// <summary>Collects content errors during a load so that one pass reports all of them.</summary>
public sealed class ContentErrors
{
    private readonly List<ContentError> _errors = [];

    public IReadOnlyList<ContentError> All => _errors;

    public int Count => _errors.Count;

    public void Add(ContentError error) => _errors.Add(error);

    public void Add(string file, int line, string objectPath, string? field, string message) =>
        _errors.Add(new ContentError(file, line, objectPath, field, message));

    public void AddRange(ContentErrors other) => _errors.AddRange(other._errors);

    public override string ToString() => string.Join('\n', _errors);
}
