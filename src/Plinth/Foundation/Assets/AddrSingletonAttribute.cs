namespace Plinth.Core;

/// <summary>The type has one asset, at the singleton address of the type (its full name with "." replaced by "-").</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class AddrSingletonAttribute : Attribute
{
}
