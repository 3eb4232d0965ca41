namespace Hollowtide.Engine.Core;

/// <summary>Marks a public field as run-time state: content files cannot set it and copies start fresh.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute
{
}
