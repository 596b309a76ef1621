namespace Plinth.Core;

/// <summary>A serialized reference to a scene object, read as its component that implements <see cref="InterfaceType"/>.</summary>
[Serializable]
public abstract class InterfaceComponentField
{
    public abstract Type InterfaceType { get; }
}
