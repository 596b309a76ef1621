namespace Plinth.Core;

/// <summary>A link to the UI element component of a UI element template.</summary>
public class UIElementLink : LinkToPrefab<IUIElement>
{
}
