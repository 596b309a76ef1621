namespace Plinth.Core;

/// <summary>The read side shared by untyped and typed promises.</summary>
public interface IBasePromise
{
    /// <summary>Identifies one life of a promise object; a recycled object gets a new one.</summary>
    int Id { get; }

    PromiseState CurrentState { get; }
}
