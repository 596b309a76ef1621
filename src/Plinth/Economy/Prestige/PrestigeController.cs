using Engine;

namespace Plinth.Core.Prestige;

/// <summary>
/// A prestige track over a saved level: paying the next level's price moves up one level, grants its reward and has
/// the subclass start its owner over. The multiplier in force is always that of the current level.
/// </summary>
/// <typeparam name="T">The saved prestige record.</typeparam>
/// <typeparam name="S">The saved record a prestige starts over.</typeparam>
public abstract class PrestigeController<T, S> : IPrestigeController
    where T : PrestigeState
{
    private readonly StatefulEvent<bool> _isAvailable = new(false);

    protected PrestigeController(T prestigeState, S state, PrestigeSettings config, ILink link)
    {
        this.prestigeState = prestigeState ?? throw new ArgumentNullException(nameof(prestigeState));
        this.state = state;
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.link = link;
    }

    public event Action OnPrestigeChanged = static () => { };

    public IStatefulEvent<bool> IsAvailable => _isAvailable;

    protected T prestigeState { get; }

    protected S state { get; }

    protected PrestigeSettings config { get; }

    protected ILink link { get; }

    private PrestigeSettings.PresigeLevel[] Levels => config.levels ?? [];

    public (float multiplier, PriceLink? price, int level) GetCurrentPrestige()
    {
        if (Levels.Length == 0)
        {
            return (1f, null, 0);
        }

        var i = Math.Clamp(prestigeState.level, 0, Levels.Length - 1);
        return (Levels[i].multiplier, Levels[i].price, i);
    }

    /// <summary>At the last level this describes the last level again.</summary>
    public (float multiplier, PriceLink price, int level, RewardLink reward) GetNextPrestige()
    {
        if (Levels.Length == 0)
        {
            return (1f, new PriceLink(), 0, new RewardLink());
        }

        var n = Math.Clamp(prestigeState.level + 1, 0, Levels.Length - 1);
        return (Levels[n].multiplier, Levels[n].price, n, Levels[n].reward);
    }

    public int GetMaxLevel() => Levels.Length;

    /// <summary>
    /// True when the prestige happened, false when the price was not paid or no level lies above; rejects when the
    /// owner could not be prepared for the reset (nothing is charged then).
    /// </summary>
    public IPromise<bool> UpgradePrestige()
    {
        var result = Promise<bool>.Create();
        if (!config.HasLevelAbove(prestigeState.level))
        {
            EngineLog.LogWarning("Prestige of " + link?.GetPath() + " refused: no level above " + prestigeState.level);
            result.Resolve(false);
            return result;
        }

        var next = Levels[prestigeState.level + 1];

        // Everything that can fail is done before the price is taken, so a failure costs the player nothing.
        PrepareUpgrade().Then(
            () => next.price.Pay(0f).Done(paid =>
            {
                if (!paid)
                {
                    result.Resolve(false);
                    return;
                }

                prestigeState.level += 1;
                if (next.reward is { HasValue: true })
                {
                    next.reward.AddReward().Catch(e => EngineLog.LogError("Prestige reward of " + link?.GetPath() + " failed: " + e.Message));
                }

                ProcessUpgrade().Then(
                    () =>
                    {
                        OnPrestigeChanged();
                        AppAccess.Current()?.GetModule<IIdleGameModule>()?.HandlePrestigeChanged(link!, prestigeState.level);
                        UpdateAvailability();
                        result.Resolve(true);
                    },
                    e =>
                    {
                        EngineLog.LogError("Prestige of " + link?.GetPath() + " did not complete: " + e.Message);
                        result.Reject(e);
                    });
            }),
            e =>
            {
                EngineLog.LogError("Prestige of " + link?.GetPath() + " refused, nothing was charged: " + e.Message);
                result.Reject(e);
            });
        return result;
    }

    public void UpdateAvailability() => _isAvailable.SetValue(IsAvaialble());

    public bool ShouldBeShown() => prestigeState.notifiedAboutAvailablePresitge || _isAvailable.Value;

    public virtual bool IsAvaialble() => true;

    /// <summary>The owner's reset, after the price has been paid and the level raised.</summary>
    protected abstract IPromise ProcessUpgrade();

    /// <summary>Whatever the reset needs that may fail (loads); runs before the price is taken.</summary>
    protected virtual IPromise PrepareUpgrade() => Promise.Resolved();
}
