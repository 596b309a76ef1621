namespace Engine;

/// <summary>Marks a non-public field as saved and authored data, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
