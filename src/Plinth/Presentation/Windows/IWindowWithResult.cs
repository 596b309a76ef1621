namespace Plinth.Core;

/// <summary>A window that answers through a promise, settled once per show.</summary>
public interface IWindowWithResult<R> : IWindow
{
    IPromise<R> Result { get; }

    /// <summary>Drops the previous result promise, settled or not, and opens a fresh one.</summary>
    void CreateNewResultPromise();
}
