namespace Plinth.Core;

/// <summary>
/// Only a module class carrying this (itself or through a base) receives its manifest entry's config link.
/// The config type documents which asset the module expects; nothing checks it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ConfigurableAttribute : Attribute
{
    public ConfigurableAttribute(Type configType) => ConfigType = configType;

    public Type ConfigType { get; }
}
