namespace Plinth.Core;

/// <summary>A button, on screen or in the world.</summary>
public interface IButton
{
    bool Interactable { get; set; }

    void RemoveAllListeners();

    /// <summary>Runs <paramref name="action"/> on every click.</summary>
    void AddListener(Action action);
}
