namespace Plinth.Core;

/// <summary>Module interfaces a module class uses without waiting for them. Inherited like <see cref="DependsOnModulesAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class UsesModuleAttribute : Attribute
{
    public UsesModuleAttribute(params Type[] dependencies) => Dependencies = dependencies ?? [];

    public IReadOnlyList<Type> Dependencies { get; }
}
