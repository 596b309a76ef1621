namespace Plinth.Core;

/// <summary>A one-shot outcome carrying a result. Same attaching rules as <see cref="IPromise"/>.</summary>
public interface IPromise<T> : IBasePromise
{
    void Done(Action<T>? action);

    void Progress(Action<float>? action);

    void Catch(Action<Exception>? action);

    /// <summary>Runs for either outcome, with the result, or with the default of <typeparamref name="T"/> on a rejection.</summary>
    void Always(Action<T>? action);

    /// <summary>An untyped promise that settles after the handler ran; the value is not carried on.</summary>
    IPromise Then(Action<T>? onSuccess = null, Action<Exception>? onError = null);

    /// <summary>Makes <paramref name="otherPromise"/> follow this one, value included; returns this promise.</summary>
    IPromise<T> Channel(Promise<T> otherPromise);
}
