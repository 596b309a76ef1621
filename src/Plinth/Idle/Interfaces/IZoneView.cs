using System.Numerics;
using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>The zone's anchor points in the world: where its factories, workplace, transporter and work-force text stand.</summary>
public interface IZoneView : IView
{
    void Init(IZone zone, IGameView gameView);

    Vector3 GetFactoryPosition(long index);

    Vector3 GetWorkplacePosition();

    Vector3 GetTransporterPosition();

    Vector3 GetWorkForceTextPosition();

    /// <summary>The world y just below the last factory's slot; 0 before a zone is set.</summary>
    float GetFactoriesBottomPoint();

    void SetBattleCloudShown(bool shown, bool animate);
}
