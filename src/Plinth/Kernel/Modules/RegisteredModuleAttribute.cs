namespace Plinth.Core;

/// <summary>
/// Declares a module class that manifests may name. <see cref="ModuleRegistry.RegisterAssembly"/> takes the marked
/// concrete module classes of one assembly, by <see cref="Order"/> and then by full name, so the registry's order
/// does not depend on how the compiler lays the assembly out. Derived classes are not marked by their base's mark.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class RegisteredModuleAttribute : Attribute
{
    /// <summary>Where the class stands among its assembly's marked classes: lower first (0 when left out).</summary>
    public int Order { get; init; }
}
