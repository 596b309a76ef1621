namespace Plinth.Core;

/// <summary>
/// A one-shot outcome without a value. Callbacks attached to a settled promise run before the attaching call returns;
/// a null callback is ignored.
/// </summary>
public interface IPromise : IBasePromise
{
    void Done(Action? action);

    void Progress(Action<float>? action);

    void Catch(Action<Exception>? action);

    void Always(Action? action);

    /// <summary>
    /// A new promise that settles after the handler ran. It does not wait for work the handler starts:
    /// link such work to an already handed-out promise with <see cref="Channel"/>.
    /// </summary>
    IPromise Then(Action? onSuccess = null, Action<Exception>? onError = null);

    /// <summary>Makes <paramref name="otherPromise"/> follow this one; returns this promise.</summary>
    IPromise Channel(Promise otherPromise);
}
