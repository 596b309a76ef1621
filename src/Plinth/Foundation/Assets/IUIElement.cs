namespace Plinth.Core;

/// <summary>Marks the component that stands for a UI element template.</summary>
public interface IUIElement
{
}
