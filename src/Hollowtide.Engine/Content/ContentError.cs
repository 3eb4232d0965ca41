namespace Hollowtide.Engine.Content;

/// <summary>
/// One fault in a content file: where it is (file, line, object path, field) and what was expected.
/// Printed as <c>file:line: object path: field: message</c>, the file relative to the content folder with
/// forward slashes; the path and the field are left out when the fault has none.
/// </summary>
public sealed record ContentError(string File, int Line, string ObjectPath, string? Field, string Message)
{
    /// <summary>1-based column, known for JSON syntax faults (and named in their message); 0 otherwise.</summary>
    public int Column { get; init; }

    /// <summary>
    /// For a follow-on fault (a use of something left out for its own errors): where the first fault of
    /// that cause stands, <c>file:line</c>. Follow-ons of one cause are printed as one line.
    /// </summary>
    public string? Cause { get; init; }

    /// <summary>True for a fault that leaves only its own value out (a missing sprite or sound): the object around it still loads.</summary>
    public bool KeepsObject { get; init; }

    /// <summary>Where the fault stands, <c>file:line</c> (just the file when the line is unknown).</summary>
    public string Where => Line <= 0 ? File : $"{File}:{Line}";

    public override string ToString()
    {
        var path = string.IsNullOrEmpty(ObjectPath) ? "" : $" {ObjectPath}:";
        var field = string.IsNullOrEmpty(Field) ? "" : $" {Field}:";
        return $"{Where}:{path}{field} {Message}";
    }
}

/// <summary>Collects content errors during a load so that one pass reports all of them.</summary>
public sealed class ContentErrors
{
    private const int PlacesNamed = 3;

    private readonly List<ContentError> _errors = [];

    /// <summary>Every fault as it was found, follow-ons included.</summary>
    public IReadOnlyList<ContentError> All => _errors;

    public int Count => _errors.Count;

    /// <summary>The faults as they are printed: the follow-ons of one cause folded into one line that names it.</summary>
    public IReadOnlyList<ContentError> Folded
    {
        get
        {
            var folded = new List<ContentError>();
            var byCause = new Dictionary<string, List<ContentError>>(StringComparer.Ordinal);
            foreach (var error in _errors)
            {
                if (error.Cause is null)
                {
                    folded.Add(error);
                }
                else if (byCause.TryGetValue(error.Cause, out var uses))
                {
                    uses.Add(error);
                }
                else
                {
                    byCause[error.Cause] = [error];
                    folded.Add(error);
                }
            }

            for (var i = 0; i < folded.Count; i++)
            {
                if (folded[i].Cause is { } cause)
                {
                    folded[i] = Fold(cause, byCause[cause]);
                }
            }

            return folded;
        }
    }

    public void Add(ContentError error) => _errors.Add(error);

    public void Add(string file, int line, string objectPath, string? field, string message) =>
        _errors.Add(new ContentError(file, line, objectPath, field, message));

    public void AddRange(ContentErrors other) => _errors.AddRange(other._errors);

    public override string ToString() => string.Join('\n', Folded);

    private static ContentError Fold(string cause, List<ContentError> uses)
    {
        var first = uses[0];
        var message = $"{first.Message} (because of {cause})";
        if (uses.Count > 1)
        {
            var others = uses.Skip(1).Select(u => u.Where).Distinct().ToList();
            var named = string.Join(", ", others.Take(PlacesNamed));
            var rest = others.Count > PlacesNamed ? $" and {others.Count - PlacesNamed} more" : "";
            message += uses.Count == 2 ? $"; so is one more use: {named}" : $"; so are {uses.Count - 1} more uses: {named}{rest}";
        }

        return first with { Message = message };
    }
}
