namespace Hollowtide.Engine.Content;

/// <summary>
/// The values a number field may take in content; a value outside is reported with its file, line and
/// field, and the field keeps its default. Fields without it take any finite value of their type.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentRangeAttribute(double min, double max = double.MaxValue) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
