/*
 * Describes a carrier that loads from a target factory and unloads, reporting each stage through
 * events and its current load through LoadedAmount.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>The transporter of the active zone: carries the factories' work force to the workplace.</summary>
public interface ITransporter : IController, ISubordinate, IUpgradable
{
    BigNumber LastLoadedAmount { get; }

    int TargetFactoryIndex { get; }

    IZone Zone { get; }

    BigNumber Capacity { get; }

    event Action<BigNumber> OnUnloaded;

    event Action<BigNumber> OnLoaded;

    event Action<(BigNumber Amount, float Time)> OnUnloadStarted;

    event Action OnMoveToStart;

    IStatefulEvent<BigNumber> LoadedAmount { get; }

    /// <summary>
    /// The status type is left open: the caller names T while OnStatusChanged passes a plain int,
    /// so the two have to be matched by the caller.
    /// </summary>
    T GetStatus<T>();

    event Action<int> OnStatusChanged;

    float TimeNormalized { get; }

    float GetTargetFactoryLoadingTime();

    BigNumber GetTargetFactoryLoadAmount();

    bool IsLoading();

    float MoveSpeedMultiplier { get; }

    float LoadSpeedMultiplier { get; }

    float CapacityMultiplier { get; }
}
