namespace Sdk.Ads;

/// <summary>
/// Where the ads network runs its work and raises its callbacks. The shipped scheduler is a worker thread of its
/// own, as a phone's ads library has; tests hand in a scheduler they advance by hand.
/// </summary>
public interface IAdScheduler
{
    /// <summary>Runs <paramref name="callback"/> once, no sooner than <paramref name="delaySeconds"/> of real time from now, after anything scheduled earlier for the same moment.</summary>
    void Schedule(double delaySeconds, Action callback);
}
