namespace Plinth.Core;

/// <summary>Where the editing tools look for objects to offer for a <see cref="CheckInterfaceAttribute"/> reference.</summary>
public enum InterfaceSearch
{
    None = 0,
    Scene = 1,
    Assets = 2,
}
