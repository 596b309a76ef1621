namespace Plinth.Core;

/// <summary>The rate-the-game prompt, offered now and then.</summary>
public interface IRateUsManager : IModule
{
    /// <summary>
    /// Counts an occasion and shows the prompt on every n-th one. Resolves true when the player rates in the prompt of
    /// this attempt, false at once when the game already counts as rated; otherwise it is never settled.
    /// </summary>
    IPromise<bool> TryToRateUs();
}
