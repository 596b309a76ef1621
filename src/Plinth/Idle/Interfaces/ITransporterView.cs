/*
 * Adds worker boarding to a transporter view, which must first be bound through the inherited
 * Init.
 */
using System.Numerics;
using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>The transporter's world view.</summary>
public interface ITransporterView : IControllerView<ITransporter>
{
    void Board(IWorkerTransportView worker);

    bool HasBoardedWorker { get; }

    void UpdateWorkersAmountText(BigNumber amount);

    Vector3 GetBoardingPoint();
}
