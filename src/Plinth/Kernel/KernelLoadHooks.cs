using Engine;

namespace Plinth.Core;

/// <summary>
/// The kernel's load-time operations. Call <see cref="Register"/> once before the first engine host is made;
/// every host then runs them in this order before any object of its first scene exists.
/// </summary>
public static class KernelLoadHooks
{
    private static readonly Action _fillPromisePool = Promise.Init;
    private static readonly Action _createDispatcher = Dispatcher.Initialize;
    private static readonly Action _markLeftoverApplication = App.ResetDomain;

    /// <summary>Idempotent: the engine keeps each hook once.</summary>
    public static void Register()
    {
        LoadHooks.Register(_fillPromisePool);
        LoadHooks.Register(_createDispatcher);
        LoadHooks.Register(_markLeftoverApplication);
    }
}
