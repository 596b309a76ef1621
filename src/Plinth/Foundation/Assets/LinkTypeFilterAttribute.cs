namespace Plinth.Core;

/// <summary>The type that the asset of a link field must have (read by the authoring tools only).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class LinkTypeFilterAttribute : Attribute
{
    public LinkTypeFilterAttribute(Type type) => Type = type;

    public Type Type { get; }
}
