namespace Hollowtide.Engine.Core;

/// <summary>Marks a non-public field as authored data: content files may set it and copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
