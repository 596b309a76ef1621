using System.Collections;
using Engine;

namespace Plinth.Core;

/// <summary>
/// Where the framework's routines run: on the application's routine module when there is one, otherwise on a
/// hidden object kept across scene loads, made once per host.
/// </summary>
internal static class AppRoutines
{
    private static SceneObject? _fallbackHost;
    private static EngineHost? _fallbackHostOwner;

    /// <summary>Starts the routine (its first step runs in this call) and gives its handle.</summary>
    public static RoutineHandle Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (AppAccess.Current()?.Coroutine is { } coroutines)
        {
            return coroutines.Begin(routine);
        }

        var host = EngineHost.RequireCurrent();
        if (_fallbackHost == null || _fallbackHost.IsDestroyed || !ReferenceEquals(_fallbackHostOwner, host))
        {
            _fallbackHost = new SceneObject("AppRoutines");
            _fallbackHost.AddComponent<AppRoutineHost>();
            _fallbackHost.MarkPersistent();
            _fallbackHostOwner = host;
        }

        return _fallbackHost.GetComponent<AppRoutineHost>()!.StartRoutine(routine);
    }
}
