using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>The view of one worker on its way from its factory.</summary>
public interface IWorkerTransportView : IView
{
    void Init(IWorkerTransport worker, IGameView gameView);

    IWorkerTransport? Controller { get; }
}
