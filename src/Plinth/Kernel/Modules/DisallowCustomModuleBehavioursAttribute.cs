namespace Plinth.Core;

/// <summary>For authoring tools: the module is made by the factory and never from a custom object template.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class DisallowCustomModuleBehavioursAttribute : Attribute
{
}
