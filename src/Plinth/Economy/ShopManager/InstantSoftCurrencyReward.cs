using Engine;
using Plinth.Core;

namespace Plinth.ShopManager;

/// <summary>Soft currency worth a number of minutes of the current production.</summary>
[PrewarmAsset]
public class InstantSoftCurrencyReward : DataAsset, IReward
{
    public SpriteLink itemIcon = new();

    public int minutes;

    public SpriteLink Icon => Game?.SoftFunds.Icon ?? new SpriteLink();

    private static IIdleGameModule? Game => AppAccess.Current()?.GetModule<IIdleGameModule>();

    /// <summary>
    /// The whole credits per second of the current production times the seconds; its fraction does not count, so a
    /// production below one credit a second is worth nothing. 0 while no game runs.
    /// </summary>
    public BigNumber GetAmount()
    {
        try
        {
            var speed = Game?.ProductionSpeed;
            return speed == null ? new BigNumber(0) : new BigNumber(speed.Value.Value.Value * GetDurationSeconds());
        }
        catch (InvalidOperationException)
        {
            // Between games (a zone change, before the first one) there is no production to count.
            return new BigNumber(0);
        }
    }

    public long GetDurationSeconds() => minutes * 60;

    public string GetDescription() => AppLocalization.Current.GetText("instant_soft_currency", GetAmount().ToString());

    /// <summary>Worth nothing at production speed 0, so the shop does not sell it then.</summary>
    public bool IsAvailable() => GetAmount() > 0;

    public IPromise AddReward()
    {
        if (Game is not { } game)
        {
            return Promise.Rejected(new InvalidOperationException("Soft currency can be granted only while a game runs."));
        }

        try
        {
            game.SoftFunds.Add(GetAmount());
            return Promise.Resolved();
        }
        catch (InvalidOperationException e)
        {
            return Promise.Rejected(e);
        }
    }
}
