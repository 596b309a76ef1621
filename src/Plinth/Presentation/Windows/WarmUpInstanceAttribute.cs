namespace Plinth.Core;

/// <summary>The windows manager creates one hidden instance of a preloaded template of this window class when it starts.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class WarmUpInstanceAttribute : Attribute
{
}
