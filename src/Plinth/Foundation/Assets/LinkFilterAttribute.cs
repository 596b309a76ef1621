namespace Plinth.Core;

/// <summary>The interface that the asset of a link field must implement.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class LinkFilterAttribute : Attribute
{
    public LinkFilterAttribute(Type interfaceType) => InterfaceType = interfaceType;

    public Type InterfaceType { get; }
}
