namespace Plinth.Core;

/// <summary>
/// A link to a <see cref="GlobalPromise"/> that settles and waits on it directly. The asset is read synchronously,
/// so it must be in the asset cache. While it cannot be read (the cache logs why), settling does nothing and a
/// waiter is handed a promise rejected for the missing value, so its failure callback runs.
/// </summary>
[LinkFolder("Promises")]
public class GlobalPromiseLink : LinkTo<GlobalPromise>
{
    public void Resolve() => Value?.Resolve();

    public void Reject(Exception exception) => Value?.Reject(exception);

    public void ReportProgress(float progress) => Value?.ReportProgress(progress);

    public IPromise Then(Promise promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        if (Value is { } asset)
        {
            return asset.Then(promise);
        }

        promise.Reject(MissingValue());
        return promise;
    }

    public IPromise Then(Action? onSuccess, Action<Exception>? onFail = null)
    {
        if (Value is { } asset)
        {
            return asset.Then(onSuccess, onFail);
        }

        var missing = Promise.Rejected(MissingValue());
        missing.Catch(onFail);
        return missing;
    }

    public IPromise Always(Action? action)
    {
        if (Value is { } asset)
        {
            return asset.Always(action);
        }

        var missing = Promise.Rejected(MissingValue());
        missing.Always(action);
        return missing;
    }

    public void ResetPromise() => Value?.ResetPromise();

    private EntryPointNotFoundException MissingValue() => new("Cannot get global promise from link: " + GetPath());
}
