namespace Plinth.Core;

/// <summary>For authoring tools: the link class draws its own inspector.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class UserCustomDrawerAttribute : Attribute
{
}
