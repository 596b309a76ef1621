namespace Plinth.Core;

/// <summary>Marks a link type whose assets the authoring tools list without folders. Nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class FlatHierarchyAttribute : Attribute
{
}
