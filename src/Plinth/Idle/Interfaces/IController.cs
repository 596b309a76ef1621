namespace Plinth.Core;

/// <summary>A station of the active zone as the zone, the views and the screens drive it.</summary>
public interface IController : IDisposable
{
    ViewLink View { get; }

    event Action OnActivated;

    event Action OnBoosted;

    /// <summary>The player's tap on the station.</summary>
    void Activate();

    bool ReadyToWork { get; }

    void SyncState();

    void Boost();

    void Update(float delta);

    IPromise Init();

    FracturedBigNumber ProductionSpeed { get; }

    string Title { get; }

    void UpdateProductionSpeed();

    FracturedBigNumber CalculateProductionSpeed(IUpgradableState state);
}
