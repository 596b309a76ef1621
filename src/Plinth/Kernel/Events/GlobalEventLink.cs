namespace Plinth.Core;

/// <summary>
/// A link to a <see cref="GlobalEvent"/> that raises and listens to it directly. The event is read synchronously, so
/// its asset must be in the asset cache; while it cannot be read (the cache logs why) the operations do nothing.
/// </summary>
[LinkFolder("Events")]
public class GlobalEventLink : LinkTo<GlobalEvent>
{
    public void Invoke() => Value?.Invoke();

    public void Invoke(EventArguments? arguments) => Value?.Invoke(arguments);

    public void AddListener(GlobalEventHandler eventHandler) => Value?.AddListener(eventHandler);

    public bool RemoveListener(GlobalEventHandler eventHandler) => Value?.RemoveListener(eventHandler) ?? false;

    public void RemoveAllListeners() => Value?.RemoveAllListeners();
}
