namespace Engine;

/// <summary>
/// Raising an event to each subscriber on its own: one that throws is logged and the rest still hear the event.
/// For events whose subscribers are other systems, where one faulty listener must not silence the others.
/// </summary>
public static class Handlers
{
    public static void Raise(Action? handlers) => Each(handlers, static (h, _) => ((Action)h)(), 0);

    public static void Raise<T>(Action<T>? handlers, T argument) => Each(handlers, static (h, a) => ((Action<T>)h)(a), argument);

    private static void Each<T>(Delegate? handlers, Action<Delegate, T> call, T argument)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call(handler, argument);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
