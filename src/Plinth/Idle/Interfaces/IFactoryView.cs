using System.Numerics;

namespace Plinth.Gravelmoor;

/// <summary>A factory's world view: where its workers start and end their way, and where the transporter loads.</summary>
public interface IFactoryView : IControllerView<IFactory>
{
    Vector3 GetProductionStartPosition();

    Vector3 GetProductionTargetPosition();

    Vector3 GetTransporterLoadPosition();
}
