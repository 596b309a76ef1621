namespace Plinth.Core;

/// <summary>The player's hard-currency balance as the backend keeps it, mirrored and cached for offline display.</summary>
public interface IWalletManager : IModule
{
    /// <summary>Asks the backend for the balance; on failure the cached balance is published again.</summary>
    IPromise Refresh();

    /// <summary>Takes a balance received elsewhere (a reward claim's reply), shows it and saves it.</summary>
    void ForceRefresh(int amount);

    IStatefulEvent<int> Credits { get; }
}
