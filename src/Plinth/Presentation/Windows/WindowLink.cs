namespace Plinth.Core;

/// <summary>A link to a window template; its value is the template's window.</summary>
public class WindowLink : LinkToPrefab<IWindow>
{
}
