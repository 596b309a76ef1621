using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Gravelmoor;

namespace Brannock.Views;

/// <summary>
/// The zone's anchor points: where its factories (a column going down from <see cref="factoryStartPoint"/>), the
/// workplace, the transporter and the work-force text stand. It is also where the zone's world ends for the camera:
/// the camera scrolls from the first factory's slot down to the last one's.
/// </summary>
public class ZoneView : View, IZoneView, ICameraLimitHandler
{
    public Transform? factoryStartPoint;

    public Transform? workplace;

    public Transform? transporterPoint;

    public Transform? workForceTextPoint;

    public CameraScroll? cameraScroll;

    /// <summary>Vertical distance in world units between two consecutive factories.</summary>
    public float factoryHeight = 1f;

    /// <summary>How far above the first factory's anchor the view's top edge may go, in world units.</summary>
    public float topMargin = 1f;

    private IZone? zone;

    public IZone? Zone => zone;

    public void Init(IZone zone, IGameView gameView)
    {
        ArgumentNullException.ThrowIfNull(zone);
        this.zone = zone;
        if (cameraScroll != null)
        {
            cameraScroll.topPadding = StartPoint().Y + topMargin;
            cameraScroll.SetLimitHandler(this);

            // A new zone opens at its first factory.
            cameraScroll.Move(float.MaxValue / 4f);
        }
    }

    public Vector3 GetFactoryPosition(long index) => StartPoint() + new Vector3(0f, -factoryHeight * index, 0f);

    public Vector3 GetWorkplacePosition() => workplace?.Position ?? Vector3.Zero;

    public Vector3 GetTransporterPosition() => transporterPoint?.Position ?? Vector3.Zero;

    public Vector3 GetWorkForceTextPosition() => workForceTextPoint?.Position ?? Vector3.Zero;

    public float GetFactoriesBottomPoint() => zone == null ? 0f : StartPoint().Y - (factoryHeight * zone.FactoryCount);

    public float GetBottomPoint() => GetFactoriesBottomPoint();

    public void SetBattleCloudShown(bool shown, bool animate)
    {
    }

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        zone = null;
    }

    private Vector3 StartPoint() => factoryStartPoint?.Position ?? Vector3.Zero;
}
