using Engine;

namespace Plinth.Core.SharedData.Boosters;

/// <summary>Units of a booster put into the running game's booster inventory.</summary>
[PrewarmAsset]
public class BoosterReward : DataAsset, IReward
{
    public BoosterConfigLink booster = new();

    public BigNumber amount;

    public SpriteLink Icon => booster.Value?.icon ?? new SpriteLink();

    public bool IsAvailable() => true;

    /// <summary>The booster's text with the duration of one unit as {0}.</summary>
    public string GetDescription()
    {
        var config = booster.Value;
        return AppLocalization.Current.GetText(config?.descriptionKey ?? string.Empty, TimeSpan.FromSeconds(config?.durationSeconds ?? 0).ToTimerString());
    }

    public BigNumber GetAmount() => amount;

    /// <summary>
    /// Rejects, granting nothing, while no game (and so no booster manager) runs, and for an amount beyond a 32-bit
    /// count, so the shop gives the price back instead of taking it for nothing.
    /// </summary>
    public IPromise AddReward()
    {
        if (amount.Value > int.MaxValue || amount.Value < 0)
        {
            return Promise.Rejected(new InvalidOperationException("A booster reward of " + amount.ToString() + " units does not fit the inventory's count."));
        }

        try
        {
            var manager = AppAccess.Current()?.GetModule<IIdleGameModule>()?.GetCurrentBoosterManager()
                ?? throw new InvalidOperationException("Boosters can be granted only while a game runs.");
            manager.AddBoosterToInventory(booster, (int)amount.Value, null);
            return Promise.Resolved();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            return Promise.Rejected(e);
        }
    }
}
