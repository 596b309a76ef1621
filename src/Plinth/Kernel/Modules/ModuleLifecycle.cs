using Engine;

namespace Plinth.Core;

/// <summary>What the plain and the behaviour module base share: memoised initialisation and dependency lookup.</summary>
internal static class ModuleLifecycle
{
    /// <summary>
    /// Returns the stored init promise, or asks for one, stores it and hangs <paramref name="onInit"/> on it first,
    /// so it runs before any callback of the caller. When asking fails nothing is stored, so the next call asks again,
    /// and the caller gets a rejected promise carrying the failure instead of nothing to attach to.
    /// </summary>
    public static IPromise Init(ref IPromise? initPromise, Func<IPromise?> getInitPromise, Action onInit, bool logFailure)
    {
        if (initPromise != null)
        {
            return initPromise;
        }

        IPromise? promise;
        try
        {
            promise = getInitPromise() ?? throw new InvalidOperationException("GetInitPromise gave no promise.");
        }
        catch (Exception e)
        {
            if (logFailure)
            {
                EngineLog.LogException(e);
            }

            return Promise.Rejected(e);
        }

        initPromise = promise;
        promise.Done(onInit);
        return promise;
    }

    public static bool IsResolved(IPromise? initPromise) => initPromise is { CurrentState: PromiseState.Resolved };

    public static IEnumerable<ModuleLink?> Dependencies(IApp? app, Type moduleType)
    {
        foreach (var type in Module.GetDependenciesForType(moduleType))
        {
            if (app == null)
            {
                throw new InvalidOperationException($"{moduleType.Name} is not set up: its dependencies need the application object.");
            }

            yield return app.GetModuleLink(type);
        }
    }
}
