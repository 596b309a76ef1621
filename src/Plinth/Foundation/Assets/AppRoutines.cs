using System.Collections;
using Engine;

namespace Plinth.Core;

/// <summary>
/// Where the framework's routines run: on the application's routine module when there is one, otherwise on a
/// hidden object kept across scene loads, made once per host.
/// </summary>
internal static class AppRoutines
{
    private static SceneObject? fallbackHost;
    private static EngineHost? fallbackHostOwner;

    /// <summary>Starts the routine (its first step runs in this call) and gives its handle.</summary>
    public static RoutineHandle Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (AppAccess.Current()?.Coroutine is { } coroutines)
        {
            return coroutines.Begin(routine);
        }

        var host = EngineHost.RequireCurrent();
        if (fallbackHost == null || fallbackHost.IsDestroyed || !ReferenceEquals(fallbackHostOwner, host))
        {
            fallbackHost = new SceneObject("AppRoutines");
            fallbackHost.AddComponent<AppRoutineHost>();
            fallbackHost.MarkPersistent();
            fallbackHostOwner = host;
        }

        return fallbackHost.GetComponent<AppRoutineHost>()!.StartRoutine(routine);
    }
}
