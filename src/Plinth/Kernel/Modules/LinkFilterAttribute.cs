namespace Plinth.Core;

/// <summary>The interface that the asset behind a link field must implement; module manifests name their slots' interfaces with it.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class LinkFilterAttribute : Attribute
{
    public LinkFilterAttribute(Type interfaceType) => InterfaceType = interfaceType;

    public Type InterfaceType { get; }
}
