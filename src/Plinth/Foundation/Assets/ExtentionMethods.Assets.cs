using Engine;

namespace Plinth.Core;

/// <summary>Asset-store operations as promises, a template-copy step, and attachments that log a promise's outcome.</summary>
public static partial class ExtentionMethods
{
    private static readonly Action<Exception> _logExceptionHandler = EngineLog.LogException;

    /// <summary>Resolves when the operation succeeds, rejects with its failure; settled at once when it has ended.</summary>
    public static IPromise GetPromise(this AssetOperation handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        var promise = Promise.Create();
        if (handle.IsDone)
        {
            Settle(handle, promise);
        }
        else
        {
            handle.Completed += done => Settle(done, promise);
        }

        return promise;
    }

    /// <summary>Resolves with the operation's result, rejects with its failure.</summary>
    public static IPromise<T> GetPromise<T>(this AssetOperation<T> handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        var promise = Promise<T>.Create();
        if (handle.IsDone)
        {
            Settle(handle, promise);
        }
        else
        {
            handle.Completed += done => Settle(done, promise);
        }

        return promise;
    }

    /// <summary>An operation with a result, seen only as its outcome.</summary>
    public static IPromise GetPromiseWithoutResult<T>(this AssetOperation<T> handle) => GetPromise((AssetOperation)handle);

    /// <summary>A fresh copy of the template the source gives (a scene object, or the same component on a copy of its object).</summary>
    public static IPromise<T> Instantiate<T>(this IPromise<T> promise)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(promise);
        var result = Promise<T>.Create();
        promise.Done(template => result.Resolve(CopyOf(template)));
        promise.Catch(e => result.Reject(e));
        return result;
    }

    public static IPromise LogException(this IPromise promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        promise.Catch(_logExceptionHandler);
        return promise;
    }

    public static IPromise<T> LogException<T>(this IPromise<T> promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        promise.Catch(_logExceptionHandler);
        return promise;
    }

    /// <summary>Logs "Success" with the trace of this call when the promise resolves.</summary>
    public static IPromise LogSuccess(this IPromise promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        var trace = CallerTrace();
        promise.Done(() => EngineLog.Log("Success\n\n\n" + trace));
        return promise;
    }

    /// <summary>Logs the result with the trace of this call when the promise resolves.</summary>
    public static IPromise<T> LogResult<T>(this IPromise<T> promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        var trace = CallerTrace();
        promise.Done(result => EngineLog.Log((result?.ToString() ?? string.Empty) + "\n\n\n" + trace));
        return promise;
    }

    public static IPromise LogAll(this IPromise promise) => promise.LogSuccess().LogException();

    public static IPromise<T> LogAll<T>(this IPromise<T> promise) => promise.LogResult().LogException();

    private static void Settle(AssetOperation handle, Promise promise)
    {
        if (handle.Status == AssetOperationStatus.Succeeded)
        {
            promise.Resolve();
        }
        else
        {
            promise.Reject(FailureOf(handle));
        }
    }

    private static void Settle<T>(AssetOperation<T> handle, Promise<T> promise)
    {
        if (handle.Status == AssetOperationStatus.Succeeded)
        {
            promise.Resolve(handle.Result);
        }
        else
        {
            promise.Reject(FailureOf(handle));
        }
    }

    private static Exception FailureOf(AssetOperation handle) =>
        handle.OperationException ?? new InvalidOperationException(handle.Description + " failed.");

    private static T CopyOf<T>(T template)
        where T : class => template switch
        {
            SceneObject obj => (T)(object)SceneObject.Instantiate(obj),
            Component component => (T)(object)SceneObject.Instantiate(component.Owner).GetComponent(component.GetType())!,
            _ => throw new NotSupportedException($"{typeof(T).Name} is not a template kind of asset."),
        };

    private static string CallerTrace() => EngineLog.CurrentStackTrace().Replace(" in ", " at ", StringComparison.Ordinal);
}
