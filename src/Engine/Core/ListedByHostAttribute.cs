namespace Engine;

/// <summary>
/// Marks a component kind whose live components a host lists, in creation order, for a system that must find them
/// all (point queries find colliders, drawing finds cameras). The host lists a component under every marked class it
/// is or derives from, and knows nothing else of the kind; the system reads the list with
/// <see cref="EngineHost.Listed{T}"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ListedByHostAttribute : Attribute
{
}
