namespace Plinth.Core.Windows;

/// <summary>
/// The result of one show of a window: open after <see cref="CreateNew"/>, closed by the first settlement; later
/// settlements are ignored silently, so a double tap answers once.
/// </summary>
internal struct WindowResult<R>
{
    private Promise<R>? _promise;

    public bool Resolved { get; set; }

    public readonly IPromise<R> Promise => _promise
        ?? throw new InvalidOperationException("The window has no result promise: it was shown without asking for a result.");

    public void CreateNew()
    {
        Resolved = false;
        _promise = Promise<R>.Create();
    }

    public void Resolve(R result)
    {
        if (Resolved || _promise == null)
        {
            return;
        }

        Resolved = true;
        _promise.Resolve(result);
    }

    public void Reject(Exception error)
    {
        if (Resolved || _promise == null)
        {
            return;
        }

        Resolved = true;
        _promise.Reject(error);
    }
}
