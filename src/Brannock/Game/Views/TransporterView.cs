using System.Numerics;
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Utils.UI;

namespace Brannock.Views;

/// <summary>
/// The transport ship in the world: it flies from its start point to a factory, loads (boxes appear as the cargo
/// number climbs), turns, flies back, goes through the portal to the planet and unloads (boxes disappear), then comes
/// back out. Its look follows the zone's prestige level; everything it shows is read from the ship's controller.
/// </summary>
public class TransporterView : ControllerView<ITransporter>, ITransporterView
{
    public List<ViewLink> prestigeShipSkins = [];

    public Transform? startPoint;

    public ManualAnimator? portalAnim;

    public TransporterStateView portalStateView = new();

    public AnimationCurve moveCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public AnimationCurve moveBackCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public Transform? content;

    public Transform? transporter;

    public Transform? boardingPoint;

    private static readonly Quaternion _turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

    private readonly Action<int> _onStatusChanged;
    private readonly Action _onLoadStarted;
    private readonly Action<(BigNumber Amount, float Time)> _onUnloadStarted;
    private readonly ValueHanlder<BigNumber> _onLoadedAmount;
    private readonly Action _onPrestigeChanged;
    private ShipView? currentShipView;
    private CargoRun _cargo;
    private Path? currentPath;
    private BrannockTransporter? brannController;
    private IPrestigeController? _prestige;
    private int _shipRequest;

    public TransporterView()
    {
        _onStatusChanged = s => OnStatusChanged((BrannockTransporterStatus)s);
        _onLoadStarted = OnLoadStarted;
        _onUnloadStarted = OnUnloadStarted;
        _onLoadedAmount = UpdateWorkersAmountText;
        _onPrestigeChanged = OnPrestigeChanged;
    }

    public ShipView? CurrentShipView => currentShipView;

    public bool HasBoardedWorker => false;

    /// <summary>The skin of a prestige level: the last one for a level past the list, none for an empty list.</summary>
    public static ViewLink? SkinFor(IReadOnlyList<ViewLink> skins, int level) =>
        skins.Count == 0 ? null : skins[Math.Clamp(level, 0, skins.Count - 1)];

    /// <summary>
    /// How many of <paramref name="boxes"/> boxes a load filling the ship to <paramref name="fill"/> shows: box i
    /// shows from a fill of i / (boxes - 1), so the first box shows for any load and a single box is that first box.
    /// </summary>
    public static int BoxesToShow(float fill, int boxes)
    {
        if (boxes <= 1)
        {
            return Math.Max(boxes, 0);
        }

        var count = 0;
        for (var i = 0; i < boxes; i++)
        {
            if (fill >= i / (float)(boxes - 1))
            {
                count++;
            }
        }

        return count;
    }

    public void Board(IWorkerTransportView worker)
    {
    }

    public Vector3 GetBoardingPoint() => boardingPoint?.Position ?? Transform.Position;

    public void UpdateWorkersAmountText(BigNumber amount)
    {
        if (currentShipView?.LoadedAmount is not { HasValue: true } field)
        {
            return;
        }

        var positive = amount.Value.Sign > 0;
        field.SetActive(positive);
        if (positive && field.Value is { } text)
        {
            text.Text = amount.ToString();
        }
    }

    public override void Process(float deltaTime)
    {
        AdvanceBoxes(deltaTime);
        Pose();
    }

    /// <summary>The ship where its phase has it, without stepping its boxes (also when the phase changes).</summary>
    private void Pose()
    {
        if (controller == null || transporter == null)
        {
            return;
        }

        var status = controller.GetStatus<BrannockTransporterStatus>();
        var t = controller.TimeNormalized;
        var animator = currentShipView?.ManualAnimator;
        switch (status)
        {
            case BrannockTransporterStatus.TurningAround:
                transporter.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 180f * Math.Clamp(t, 0f, 1f) * (MathF.PI / 180f));
                break;
            case BrannockTransporterStatus.EnteringThePortal:
                animator?.Evaluate(t, 0);
                portalAnim?.Evaluate(t, 0);
                break;
            case BrannockTransporterStatus.GoingToPlanet:
                animator?.Evaluate(t, 2);
                break;
            case BrannockTransporterStatus.ReturingFromPlanet:
                animator?.Evaluate(t, 3);
                break;
            case BrannockTransporterStatus.GoingOutOfPortal:
                animator?.Evaluate(t, 1);
                portalAnim?.Evaluate(t, 0);
                break;
        }

        if (currentPath is { } path)
        {
            if (status == BrannockTransporterStatus.ReturningToStartPoint)
            {
                transporter.Rotation = _turned;
                transporter.Position = path.Evaluate(t, moveBackCurve);
            }
            else
            {
                transporter.Position = path.Evaluate(t, moveCurve);
            }
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopBoxes();
    }

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        currentPath = null;
        ResetVisuals();
        StopBoxes();
    }

    protected override IPromise GetInitPromise(ITransporter ship, IGameView gameView)
    {
        brannController = ship as BrannockTransporter;
        if (gameView.ZoneView is { } zoneView)
        {
            Transform.Position = zoneView.GetTransporterPosition();
        }

        ship.OnStatusChanged -= _onStatusChanged;
        ship.OnStatusChanged += _onStatusChanged;
        if (brannController != null)
        {
            brannController.OnLoadStarted -= _onLoadStarted;
            brannController.OnLoadStarted += _onLoadStarted;
        }

        ship.OnUnloadStarted -= _onUnloadStarted;
        ship.OnUnloadStarted += _onUnloadStarted;
        ship.LoadedAmount.OnValueChanged += _onLoadedAmount;
        _prestige = ship.Zone.World.Game.GetZonePrestige(ship.Zone.Link);
        if (_prestige != null)
        {
            _prestige.OnPrestigeChanged += _onPrestigeChanged;
        }

        OnPrestigeChanged();
        return base.GetInitPromise(ship, gameView);
    }

    protected override void OnActivate() => controller?.Activate();

    protected override void Unbind()
    {
        if (controller is { } ship)
        {
            ship.OnStatusChanged -= _onStatusChanged;
            ship.OnUnloadStarted -= _onUnloadStarted;
            ship.LoadedAmount.OnValueChanged -= _onLoadedAmount;
        }

        if (brannController != null)
        {
            brannController.OnLoadStarted -= _onLoadStarted;
            brannController = null;
        }

        if (_prestige != null)
        {
            _prestige.OnPrestigeChanged -= _onPrestigeChanged;
            _prestige = null;
        }

        _shipRequest++;
        StopBoxes();
    }

    private void OnPrestigeChanged()
    {
        if (controller is not { } ship)
        {
            return;
        }

        currentShipView?.Owner.SetActive(false);
        var level = _prestige?.GetCurrentPrestige().level ?? 0;
        if (SkinFor(prestigeShipSkins, level) is not { } link || App.Core?.Views is not { } views)
        {
            EngineLog.LogError($"Ship view {Owner.Name} has no ship for prestige level {level}.");
            return;
        }

        var request = ++_shipRequest;
        views.CreateAsync<ShipView>(
            link,
            made =>
            {
                if (request != _shipRequest || controller == null)
                {
                    made.ReturnToPool();
                    return;
                }

                if (currentShipView != null && !ReferenceEquals(currentShipView, made))
                {
                    currentShipView.ReturnToPool();
                }

                currentShipView = made;
                made.Owner.SetActive(true);
                made.SetUpColorVariant(ship.Zone.Link);
                if (content != null)
                {
                    made.Transform.SetParent(content, worldPositionStays: false);
                }

                transporter = made.Transform;
                boardingPoint = made.BoardingPoint;
                OnStatusChanged(BrannockTransporterStatus.Idle);
                made.ManualAnimator?.Evaluate(1f, 0);
                UpdateWorkersAmountText(default);
                ResetVisuals();

                // The ship may be bound in the middle of a trip: it takes up the status the controller is in.
                OnStatusChanged(ship.GetStatus<BrannockTransporterStatus>());
            },
            e => EngineLog.LogError($"The ship of level {level} did not load: {e.Message}"));
    }

    private void ResetVisuals()
    {
        if (transporter != null && startPoint != null)
        {
            transporter.LocalScale = Vector3.One;
            transporter.Position = startPoint.Position;
            transporter.Rotation = startPoint.Rotation;
        }

        if (currentShipView != null)
        {
            currentShipView.ResetShip();
            UpdateWorkersAmountText(default);
        }
    }

    private void OnStatusChanged(BrannockTransporterStatus status)
    {
        if (currentPath is { } path && transporter != null)
        {
            transporter.Position = path.Evaluate(1f, moveCurve);
        }

        if (currentShipView?.ManualAnimator is { } animator)
        {
            animator.IsAnimating = status is BrannockTransporterStatus.EnteringThePortal or BrannockTransporterStatus.GoingToPlanet
                or BrannockTransporterStatus.ReturingFromPlanet or BrannockTransporterStatus.GoingOutOfPortal;
        }

        currentPath = null;
        if (transporter != null && controller != null)
        {
            switch (status)
            {
                case BrannockTransporterStatus.MovingToFactory:
                    if (controller.Zone.GetFactory(controller.TargetFactoryIndex) is { } factory && gameView?.GetFactory(factory) is { } factoryView)
                    {
                        currentPath = new Path(transporter.Position, factoryView.GetTransporterLoadPosition());
                    }

                    break;
                case BrannockTransporterStatus.ReturningToStartPoint:
                    if (startPoint != null)
                    {
                        currentPath = new Path(transporter.Position, startPoint.Position);
                    }

                    break;
                case BrannockTransporterStatus.Idle:
                    if (startPoint != null)
                    {
                        transporter.Position = startPoint.Position;
                    }

                    break;
            }
        }

        portalStateView.view?.SetActive(portalStateView.Lists(status));
        currentShipView?.FlameState.view?.SetActive(!currentShipView.FlameState.Lists(status));
        Pose();
    }

    private void OnLoadStarted()
    {
        if (controller is { } ship)
        {
            StartBoxes(loading: true, ship.LastLoadedAmount + ship.LoadedAmount.Value, ship.GetTargetFactoryLoadingTime());
        }
    }

    private void OnUnloadStarted((BigNumber Amount, float Time) unload) => StartBoxes(loading: false, unload.Amount, unload.Time);

    private void StartBoxes(bool loading, BigNumber amount, float duration)
    {
        if (!Owner.ActiveInHierarchy || currentShipView is not { } ship || controller is not { } transporterController)
        {
            return;
        }

        var boxes = ship.Boxes;
        int count;
        if (loading)
        {
            var capacity = transporterController.Capacity.Value;
            var fill = capacity.IsZero ? 0f : ExtentionMethods.DivideFloat((transporterController.LastLoadedAmount + transporterController.LoadedAmount.Value).Value, capacity, 1000);
            count = BoxesToShow(fill, boxes.Count);
        }
        else
        {
            // By index: a loop over the list's interface would make its enumerator on every unloading.
            count = 0;
            for (var i = 0; i < boxes.Count; i++)
            {
                if (boxes[i] != null && boxes[i].ActiveSelf)
                {
                    count++;
                }
            }
        }

        var cargo = new CargoRun { Loading = loading, Amount = amount, Count = count, Boxes = boxes, Ship = transporterController };
        if (count == 0)
        {
            // With no box to show or hide the cargo text simply takes its final value once the phase has run.
            cargo.Step = duration;
        }
        else
        {
            cargo.Step = duration / count;
            cargo.PerBox = loading ? amount.Value / count : -(amount.Value / count);
            cargo.Total = loading ? default : amount;
        }

        _cargo = cargo;
        _cargo.Wait();
    }

    private void StopBoxes() => _cargo.Running = false;

    /// <summary>
    /// Shows (or hides) the next box once its share of the phase has passed, at most one a frame, then sets the cargo
    /// text; the last step of an unloading empties it.
    /// </summary>
    private void AdvanceBoxes(float deltaTime)
    {
        if (!_cargo.Due(deltaTime))
        {
            return;
        }

        if (_cargo.Count == 0)
        {
            _cargo.Running = false;
            UpdateWorkersAmountText(_cargo.Loading ? _cargo.Amount : default);
            return;
        }

        var i = _cargo.Shown++;
        var index = _cargo.Loading ? i : _cargo.Count - 1 - i;
        if (index < _cargo.Boxes!.Count)
        {
            _cargo.Boxes[index]?.SetActive(_cargo.Loading);
        }

        _cargo.Total += _cargo.PerBox;
        if (_cargo.Total > _cargo.Ship!.LoadedAmount.Value)
        {
            UpdateWorkersAmountText(_cargo.Total);
        }

        if (_cargo.Shown < _cargo.Count)
        {
            _cargo.Wait();
            return;
        }

        _cargo.Running = false;
        if (!_cargo.Loading)
        {
            UpdateWorkersAmountText(default);
        }
    }

    /// <summary>A straight movement of the ship, travelled along a curve of the phase's normalized time.</summary>
    public readonly record struct Path(Vector3 Start, Vector3 Target)
    {
        public Vector3 Evaluate(float time, AnimationCurve curve) => Vector3.Lerp(Start, Target, Math.Clamp(curve.Evaluate(time), 0f, 1f));
    }

    /// <summary>
    /// The boxes of one load or unload. The ship starts one every trip, so it is kept in the view and stepped with the
    /// frame instead of run as a routine, which would be made anew each time. A step is due as a routine's timed wait
    /// would be: in a later frame than the one it began in, once the frames after it have added up to its length.
    /// </summary>
    private struct CargoRun
    {
        // Frame lengths summed as floats drift by a few ulps; without this a 1 s step at 0.1 s frames takes 11 frames.
        private const double Epsilon = 1e-6;

        public bool Running;
        public bool Loading;
        public int Count;
        public int Shown;
        public float Step;
        public BigNumber Amount;
        public System.Numerics.BigInteger PerBox;
        public BigNumber Total;
        public IReadOnlyList<SceneObject>? Boxes;
        public ITransporter? Ship;
        private long _waitFrame;
        private double _waited;

        public void Wait()
        {
            Running = true;
            _waitFrame = Time.FrameCount;
            _waited = 0d;
        }

        public bool Due(float deltaTime)
        {
            if (!Running || Time.FrameCount <= _waitFrame)
            {
                return false;
            }

            _waited += deltaTime;
            return _waited >= Step - Epsilon;
        }
    }
}
