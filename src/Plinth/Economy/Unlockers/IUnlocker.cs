namespace Plinth.Core;

/// <summary>A pay-to-unlock switch with an optional wait that can be skipped or shortened for a price.</summary>
public interface IUnlocker
{
    PriceLink UnlockPrice { get; }

    PriceLink SkipUnlockPrice { get; }

    PriceLink ReduceUnlockTimePrice { get; }

    event Action OnUnlockWaitTimeReduced;

    event Action OnUnlockWaitTimeSkipped;

    IStatefulEvent<UnlockStatus> UnlockStatus { get; }

    IPromise<bool> Unlock();

    IPromise<bool> SkipUnlockWaitTime();

    IPromise<bool> ReduceUnlockWaitTime();

    void CompleteUnlock();

    long GetTimeTillUnlock();

    float GetTimeReductionDiscount();

    float GetSkipUnlockDiscount();

    float GetUnlockDiscount();

    float UnlockTimeTotal { get; }

    long UnlockTimeToReduce { get; }

    ILink Link { get; }
}
