namespace Engine;

/// <summary>Stores a non-public field with the asset or record, as public fields are stored.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
