namespace Plinth.Core.Windows;

/// <summary>A window that answers through a promise, settled once per show.</summary>
public abstract class WindowWithResult<R> : Window, IWindowWithResult<R>
{
    private WindowResult<R> _result;

    /// <summary>Whether this show's result is settled.</summary>
    public bool Resolved
    {
        get => _result.Resolved;
        set => _result.Resolved = value;
    }

    public virtual IPromise<R> Result => _result.Promise;

    public virtual void CreateNewResultPromise() => _result.CreateNew();

    public void Resolve(R result) => _result.Resolve(result);

    public void Reject(Exception error) => _result.Reject(error);
}
