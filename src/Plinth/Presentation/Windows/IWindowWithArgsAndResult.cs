namespace Plinth.Core;

/// <summary>A window that takes an argument and answers through a promise.</summary>
public interface IWindowWithArgsAndResult<A, R> : IWindowWithResult<R>
{
    void Show(A args);

    void SetArgs(A args);
}
