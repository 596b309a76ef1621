using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>One worker on its way from its factory.</summary>
public interface IWorkerTransport
{
    float StartTime { get; }

    int Order { get; }

    long NumberInBatch { get; }

    IFactory Factory { get; }

    BigNumber Power { get; }

    float TimeNormalized { get; }

    event Action OnStarted;

    event Action<IWorkerTransport> OnFinished;
}
