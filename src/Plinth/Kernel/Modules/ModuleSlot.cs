using System.Reflection;

namespace Plinth.Core;

/// <summary>One module slot of a manifest: its field and the interface its link filter names.</summary>
public sealed class ModuleSlot
{
    internal ModuleSlot(FieldInfo field)
    {
        Field = field;
        InterfaceType = field.GetCustomAttribute<LinkFilterAttribute>()?.InterfaceType;
    }

    public FieldInfo Field { get; }

    public string Name => Field.Name;

    /// <summary>The interface named by the slot's link filter; none without one.</summary>
    public Type? InterfaceType { get; }

    public override string ToString() => Name;
}
