using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;

namespace Plinth.WalletManager;

/// <summary>
/// Mirrors the backend's hard-currency balance: asks the server function "GetWallet" at start-up and after every
/// resume, publishes the balance and keeps the last known one in the save, so it can be shown while offline. The
/// backend is the authority; a failed call only republishes the cached balance.
/// </summary>
[DependsOnModules(typeof(ICloudScriptManager))]
[RegisteredModule]
public class WalletManager : Module, IWalletManager
{
    public const string GetWalletFunction = "GetWallet";

    private readonly StatefulEvent<int> _credits = new(0);
    private Wallet wallet;
    private ICloudScriptManager? cloudScriptManager;

    public WalletManager()
    {
    }

    public WalletManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public IStatefulEvent<int> Credits => _credits;

    public IPromise Refresh()
    {
        if (cloudScriptManager == null)
        {
            // Without the server-function module there is nothing to ask: as with any failed call, the cached
            // balance is shown again.
            _credits.SetValue(wallet.rubyCredits);
            return Promise.Resolved();
        }

        var result = Promise.Create();
        cloudScriptManager.ExecuteCloudScript<WalletReply>(GetWalletFunction, new object(), false, false).Then(
            reply =>
            {
                if (reply.Code == CloudScriptResponseCode.OK && reply.Result?.rubyCredits is { } balance)
                {
                    wallet.rubyCredits = balance;
                    App.Storage?.Save(wallet);
                    _credits.SetValue(balance);
                }
                else
                {
                    if (reply.Code == CloudScriptResponseCode.OK)
                    {
                        EngineLog.LogError("The reply of " + GetWalletFunction + " holds no rubyCredits; the cached balance " + wallet.rubyCredits + " is kept.");
                    }

                    _credits.SetValue(wallet.rubyCredits);
                }

                result.Resolve();
            },
            e =>
            {
                _credits.SetValue(wallet.rubyCredits);
                result.Reject(e);
            });
        return result;
    }

    public void ForceRefresh(int amount)
    {
        _credits.SetValue(amount);
        wallet.rubyCredits = amount;
        App.Storage?.Save(wallet);
    }

    /// <summary>Leaves the boot, so after a restart only the new application's wallet answers resumes.</summary>
    public override void Unload()
    {
        App.Boot.OnResumed -= Boot_OnResumed;
        base.Unload();
    }

    protected override IPromise GetInitPromise()
    {
        App.Boot.OnResumed += Boot_OnResumed;
        cloudScriptManager = App.GetModule<ICloudScriptManager>();
        var init = Promise.Create();
        if (App.Storage is { } storage && storage.Exists<Wallet>())
        {
            wallet = storage.Load<Wallet>();
        }

        Refresh().Then(init.Resolve, _ => init.Resolve());
        return init;
    }

    private void Boot_OnResumed() => Refresh();
}
