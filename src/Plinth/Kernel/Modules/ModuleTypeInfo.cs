using Engine;

namespace Plinth.Core;

/// <summary>What the module registry knows of one module class or module interface.</summary>
public sealed class ModuleTypeInfo
{
    internal ModuleTypeInfo(Type type)
    {
        Type = type;
        QualifiedName = ModuleRegistry.QualifiedName(type);
        SimpleName = type.Name;
        IsClass = type.IsClass;
        IsAbstract = type.IsAbstract;
        IsBehaviour = typeof(Component).IsAssignableFrom(type);
        IsBehaviourModule = typeof(BehaviourModule).IsAssignableFrom(type);
    }

    public Type Type { get; }

    /// <summary>The text module links store: the full name and the assembly's simple name.</summary>
    public string QualifiedName { get; }

    public string SimpleName { get; }

    /// <summary>A class, abstract ones included; otherwise a module interface.</summary>
    public bool IsClass { get; }

    public bool IsAbstract { get; }

    /// <summary>A scene component: made by adding it to a new scene object, never by a constructor.</summary>
    public bool IsBehaviour { get; }

    public bool IsBehaviourModule { get; }

    public bool IsConfigurable => ModuleDeclarations.Has<ConfigurableAttribute>(Type);

    public bool IsDefault => ModuleDeclarations.Has<DefaultModuleAttribute>(Type);

    public bool Implements(Type moduleInterface) => IsClass && moduleInterface.IsAssignableFrom(Type);

    public override string ToString() => QualifiedName;
}
