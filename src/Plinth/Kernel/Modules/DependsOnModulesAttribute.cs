namespace Plinth.Core;

/// <summary>
/// The module interfaces a module class needs initialised before its own initialisation, in the order they are
/// requested. A class without its own declaration takes its nearest base's; lists are never merged.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class DependsOnModulesAttribute : Attribute
{
    public DependsOnModulesAttribute(params Type[] dependencies) => Dependencies = dependencies ?? [];

    public IReadOnlyList<Type> Dependencies { get; }
}
