/*
 * Stands in for the idle-game module so that rewards can be granted without a running game. A test
 * passes in the currency, the boosters and the roster, registers the object as a module, and may
 * then change Boosters or ProductionSpeed to steer what a reward finds. The remaining members
 * either give a neutral answer or throw, so a reward that begins to depend on more of the game
 * fails visibly.
 */
using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Plinth.Tests.Economy.Shop;

/// <summary>The idle-game module as the reward kinds reach it: soft funds, production speed, boosters and the shared roster.</summary>
public sealed class FakeIdleGame : DummyModule, IIdleGameModule
{
    /// <summary>
    /// The currency and the roster are fixed for the object's life. Boosters may be null and can be
    /// set later, which lets one test cover both the rejected and the granted case.
    /// </summary>
    public FakeIdleGame(IFundsSource softFunds, IBoosterManager? boosters, ISharedSupervisorsManager roster)
    {
        SoftFunds = softFunds;
        Boosters = boosters;
        SharedSupervisors = roster;
    }

    /// <summary>
    /// Each event starts with an empty handler and is therefore never null. Nothing in this class
    /// raises them, so code that waits for one will not be called.
    /// </summary>
    public event Action OnSeasonEventFinished = static () => { };

    public event Action OnMapOpened = static () => { };

    public event Action<ILink> OnZoneUnlocked = static _ => { };

    public event Action OnZoneChanged = static () => { };

    public event Action OnGameCreated = static () => { };

    public event Action OnSessionStarted = static () => { };

    public event Action<(ILink Zone, long Multiplier)> OnOfflineRevenueClaimed = static _ => { };

    public event Action<(ILink Zone, long Level)> OnPrestigeChanged = static _ => { };

    /// <summary>None while no game runs.</summary>
    public IBoosterManager? Boosters { get; set; }

    public long FirstSessionTimestamp => 0;

    public long SecondsSpentInGame => 0;

    public IFundsSource SoftFunds { get; }

    /// <summary>
    /// Hard and soft funds are the same source, so a credit to either shows up in one balance.
    /// </summary>
    public IFundsSource HardFunds => SoftFunds;

    /// <summary>
    /// One instance serves for the object's life. Tests change it in place with Set, and holders of
    /// the reference see the new speed.
    /// </summary>
    public FracturedBigNumber ProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

    public ISharedSupervisorsManager SharedSupervisors { get; }

    public IStageManager StageManager => throw new NotSupportedException();

    public bool OfflineRevenueProcessed => false;

    public bool RanOutOfWorkplaceResources => false;

    /// <summary>
    /// Unlike the Boosters property, which returns null when no game runs, this throws, so callers
    /// have to check the property first.
    /// </summary>
    public IBoosterManager GetCurrentBoosterManager() => Boosters ?? throw new InvalidOperationException("No game runs.");

    public T? GetState<T>()
        where T : class => null;

    /// <summary>
    /// Throws at the call itself and does not return a rejected promise, so a promise's error
    /// handler would not catch it.
    /// </summary>
    public IPromise SetActiveZone(ILink zoneLink) => throw new NotSupportedException();

    public IPromise ReloadActiveZone() => throw new NotSupportedException();

    public bool IsZoneUnlocked(ILink zoneLink) => false;

    public bool TrySetSeasonEventActive() => false;

    public (BigNumber Amount, FundsSourceLink Funds, long Seconds) GetOfflineRevenue(ILink zoneLink, bool ignoreActiveZone) => throw new NotSupportedException();

    public (BigNumber Amount, FundsSourceLink Funds) GetWorldOfflineRevenue(ILink worldLink) => throw new NotSupportedException();

    /// <summary>
    /// A multiplier of 1 leaves revenue unchanged.
    /// </summary>
    public long GetZoneRevenueMultiplier(ILink zoneLink) => 1;

    public void ClaimOfflineRevenue(ILink zoneLink, long multiplier) => throw new NotSupportedException();

    public void ClaimWorldOfflineRevenue(ILink worldLink, long multiplier) => throw new NotSupportedException();

    public ILink GetActiveWorld() => throw new NotSupportedException();

    public ILink GetActiveZone() => throw new NotSupportedException();

    public IPromise<bool> UnlockZone(ILink zoneLink) => throw new NotSupportedException();

    public T? GetGameController<T>()
        where T : class => null;

    public IPromise<long> TryShowCurrentZoneOfflineRevenue() => throw new NotSupportedException();

    public bool IsSeasonEventZoneActive() => false;

    public bool IsPrestigeAvailableForCurrentZone() => false;

    public IPromise OpenSeasonPass() => throw new NotSupportedException();

    public IPromise OpenMap() => throw new NotSupportedException();

    public IPromise OpenGameStage() => throw new NotSupportedException();

    public WorldConfigLink GetMainWorld() => throw new NotSupportedException();

    public void SkipTutorial()
    {
    }

    public void HandlePrestigeChanged(ILink zone, long level)
    {
    }
}
