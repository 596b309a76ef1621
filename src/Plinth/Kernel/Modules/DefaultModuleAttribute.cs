namespace Plinth.Core;

/// <summary>Marks the implementation to use for its module interface when nothing else is chosen.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class DefaultModuleAttribute : Attribute
{
}
