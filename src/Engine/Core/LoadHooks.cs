namespace Engine;

/// <summary>
/// Static operations that must run once when the application loads, before any object of the first scene exists.
/// Every <see cref="EngineHost"/> runs the registered hooks in its constructor, in registration order.
/// </summary>
public static class LoadHooks
{
    private static readonly List<Action> _hooks = new();

    public static void Register(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (_hooks)
        {
            if (!_hooks.Contains(hook))
            {
                _hooks.Add(hook);
            }
        }
    }

    internal static void RunAll()
    {
        Action[] hooks;
        lock (_hooks)
        {
            hooks = _hooks.ToArray();
        }

        foreach (var hook in hooks)
        {
            try
            {
                hook();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
