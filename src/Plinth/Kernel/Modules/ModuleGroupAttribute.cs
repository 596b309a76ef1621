namespace Plinth.Core;

/// <summary>For authoring tools: groups module interfaces ("Core Modules", "Custom Modules").</summary>
[AttributeUsage(AttributeTargets.Interface, AllowMultiple = false, Inherited = false)]
public sealed class ModuleGroupAttribute : Attribute
{
    public ModuleGroupAttribute(string groupId) => GroupId = groupId;

    public string GroupId { get; }
}
