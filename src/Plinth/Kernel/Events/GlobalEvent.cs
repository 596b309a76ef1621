using Engine;

namespace Plinth.Core;

/// <summary>
/// An event shared through a data asset: whoever reaches the asset can listen to it or raise it. Listeners live only
/// while the asset is loaded and are never saved with it. Main thread only.
/// </summary>
public class GlobalEvent : DataAsset
{
    /// <summary>The arguments passed when the event is raised without any; a new event has none.</summary>
    public EventArgumentsLink defaultArguments = new();

    private List<GlobalEventHandler>? listeners;

    /// <summary>The value of <see cref="defaultArguments"/>; none when the link has no value.</summary>
    public EventArguments? DefaultArguments => defaultArguments is { HasValue: true } link ? link.Value : null;

    private List<GlobalEventHandler> Listeners => listeners ??= new List<GlobalEventHandler>();

    public void Invoke() => Invoke(DefaultArguments);

    /// <summary>
    /// Calls every listener in the order they were added. A listener that throws is logged and the rest still run.
    /// The walk is over the listeners as they were when it began: one added meanwhile waits for the next raise,
    /// one removed meanwhile is still called this once.
    /// </summary>
    public void Invoke(EventArguments? arguments)
    {
        if (listeners is not { Count: > 0 })
        {
            return;
        }

        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(arguments);
            }
            catch (Exception e)
            {
                EngineLog.LogError($"Exeption thrown while trying to invoke {Name} event on {listener}:\n {e.Message}");
            }
        }
    }

    /// <summary>Appends the handler unless an equal one (same function on the same target) is listed.</summary>
    public void AddListener(GlobalEventHandler eventHandler)
    {
        if (eventHandler is not null && !Listeners.Contains(eventHandler))
        {
            Listeners.Add(eventHandler);
        }
    }

    /// <summary>Removes the first equal handler; true when one was listed.</summary>
    public bool RemoveListener(GlobalEventHandler eventHandler) => eventHandler is not null && listeners is not null && listeners.Remove(eventHandler);

    public void RemoveAllListeners() => listeners?.Clear();
}
