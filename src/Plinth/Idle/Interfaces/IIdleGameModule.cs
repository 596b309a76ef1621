using Plinth.Gravelmoor.Configs;

namespace Plinth.Core;

/// <summary>The idle-game module as the other modules and the screens see it.</summary>
public interface IIdleGameModule : IModule
{
    T? GetState<T>()
        where T : class;

    long FirstSessionTimestamp { get; }

    /// <summary>0 while there is no state.</summary>
    long SecondsSpentInGame { get; }

    event Action OnSeasonEventFinished;

    event Action OnMapOpened;

    event Action<ILink> OnZoneUnlocked;

    event Action OnZoneChanged;

    event Action OnGameCreated;

    event Action OnSessionStarted;

    event Action<(ILink Zone, long Multiplier)> OnOfflineRevenueClaimed;

    /// <summary>The funds of the live game's world; needs a game.</summary>
    IFundsSource SoftFunds { get; }

    IFundsSource HardFunds { get; }

    FracturedBigNumber ProductionSpeed { get; }

    IBoosterManager GetCurrentBoosterManager();

    IPromise SetActiveZone(ILink zoneLink);

    IPromise ReloadActiveZone();

    bool IsZoneUnlocked(ILink zoneLink);

    bool TrySetSeasonEventActive();

    (BigNumber Amount, FundsSourceLink Funds, long Seconds) GetOfflineRevenue(ILink zoneLink, bool ignoreActiveZone);

    (BigNumber Amount, FundsSourceLink Funds) GetWorldOfflineRevenue(ILink worldLink);

    long GetZoneRevenueMultiplier(ILink zoneLink);

    void ClaimOfflineRevenue(ILink zoneLink, long multiplier);

    void ClaimWorldOfflineRevenue(ILink worldLink, long multiplier);

    ILink GetActiveWorld();

    ILink GetActiveZone();

    IPromise<bool> UnlockZone(ILink zoneLink);

    T? GetGameController<T>()
        where T : class;

    ISharedSupervisorsManager SharedSupervisors { get; }

    IPromise<long> TryShowCurrentZoneOfflineRevenue();

    bool IsSeasonEventZoneActive();

    bool IsPrestigeAvailableForCurrentZone();

    IStageManager StageManager { get; }

    IPromise OpenSeasonPass();

    IPromise OpenMap();

    IPromise OpenGameStage();

    WorldConfigLink GetMainWorld();

    /// <summary>The settings window's skip: completes the tutorial at once.</summary>
    void SkipTutorial();

    void HandlePrestigeChanged(ILink zone, long level);

    event Action<(ILink Zone, long Level)> OnPrestigeChanged;

    /// <summary>Whether the first offline revenue has been presented.</summary>
    bool OfflineRevenueProcessed { get; }

    /// <summary>False without a game; else whether the active zone's workplace has no resources left.</summary>
    bool RanOutOfWorkplaceResources { get; }
}
