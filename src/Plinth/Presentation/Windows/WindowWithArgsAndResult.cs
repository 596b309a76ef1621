namespace Plinth.Core.Windows;

/// <summary>A window that takes an argument and answers through a promise, settled once per show.</summary>
public abstract class WindowWithArgsAndResult<T, R> : WindowWithArgs<T>, IWindowWithArgsAndResult<T, R>, IWindowWithResult<R>
{
    private WindowResult<R> _result;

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
