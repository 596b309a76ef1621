/*
 * Binds a factory from the zone to pooled scene objects and keeps them in step through change
 * events, not polling; only the production bar and the cover check run each frame. Binding is
 * asynchronous: GetInitPromise warms up the worker template, CreateCustomView loads the factory's
 * art, then Hook attaches it and Bind subscribes and draws the first state. Unbind may run during
 * any of those waits, so each callback compares the binding number it was given with _binding
 * before touching the view. Purchases start from the two price buttons, and their result comes
 * back through promises.
 */
using System.Numerics;
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Utils.UI;

namespace Brannock.Views;

/// <summary>
/// A factory of the zone in the world: its slot in the column, one of three looks by purchase status (locked, for
/// sale, working), its prices and timed unlock, its work force and production bar, and the blobs its workers make
/// on their way. Every handler it adds while bound it removes when unbound, so a pooled view follows one factory.
/// </summary>
public class FactoryView : ControllerView<IFactory>, IFactoryView
{
    public const string BuyFactoryKey = "#buy_factory_x";
    public const string UnlockFactoryKey = "#unlock_factory_x";

    public Route? workerRoute;

    public Transform? unloadingPoint;

    public GenericText unlockTitle = new();

    public ProgressBar productionBar = new();

    public UnlockerView? unlocker;

    public SceneObject? purchasedState;

    public SceneObject? availableToPuchaseState;

    public SceneObject? lockedState;

    public PriceView? purchaseButton;

    public PriceView? purchaseForHardButton;

    public GenericText purchaseFactoryTitle = new();

    public WindowLink unlockConfirmationWindow = new();

    public GenericText workForceText = new();

    public GenericText orderNumberText = new();

    public GenericText unlockDurationText = new();

    /// <summary>
    /// Counted from zero and set by Bind; Number adds one, so index 0 is shown to the player as 1.
    /// </summary>
    public long orderIndex;

    public PriceLink? priceSoftCurrency;

    public PriceLink? priceHardCurrency;

    /// <summary>
    /// How high the planet's area reaches over the bottom of the screen, in world units; a slot whose top is below it
    /// is put away while it stays there, so nothing of it shows or answers taps through that area. 0: never.
    /// </summary>
    public float coveredBelow;

    /// <summary>
    /// How far the top bar reaches under the top of the screen, in world units; a slot whose anchor has gone under it
    /// is put away while it stays there, so its lower buttons and bars do not poke out under the bar. 0: never.
    /// </summary>
    public float coveredAbove;

    /// <summary>How far the slot reaches above its anchor.</summary>
    public float slotTop = 1.3f;

    /// <summary>
    /// The handlers are created once and kept, because an event drops a lambda only when it is
    /// given the same delegate instance that was added. Writing the lambda again in Unbind would
    /// leave the old one subscribed.
    /// </summary>
    private readonly ValueHanlder<PurchaseStatus> _onPurchaseStatus;
    private readonly ValueHanlder<FactoryStatus> _onState;
    private readonly ValueHanlder<BigNumber> _onWorkForce;
    private readonly ValueHanlder<BigNumber> _onFunds;
    private readonly Action<IWorkerTransport> _onWorkerProduced;
    private readonly Action<IWorkerTransport> _onWorkerFinished;
    private readonly Action _refreshPrices;
    private readonly Action _refreshUnlockTitle;
    private readonly Action _softPurchase;
    private readonly Action _hardPurchase;
    /// <summary>
    /// This and the next two fields hold the very objects Bind subscribed to, so Unbind takes its
    /// handlers off those and need not look them up again.
    /// </summary>
    private IInventoryItem? _funds;
    private ISharedSupervisorsManager? _shared;
    private ILocalizationManager? _localization;
    private CustomFactoryView? _customView;
    /// <summary>
    /// Goes up at each start of binding and at each Unbind. If a load starts as 5 and the view is
    /// unbound, the field becomes 6, and the late callback carrying 5 knows it is out of date.
    /// </summary>
    private int _binding;
    /// <summary>
    /// True only when UpdateCover itself hid the object, which keeps it from showing a slot that
    /// something else switched off.
    /// </summary>
    private bool _covered;

    public FactoryView()
    {
        _onPurchaseStatus = ShowLook;
        _onState = OnStateChanged;
        _onWorkForce = _ => RefreshWorkForceText();
        _onFunds = _ => RefreshPrices();
        _onWorkerProduced = SpawnBlob;
        _onWorkerFinished = _ => RefreshWorkForceText();
        _refreshPrices = RefreshPrices;
        _refreshUnlockTitle = RefreshUnlockTitle;
        _softPurchase = SoftPurchase;
        _hardPurchase = HardPurchase;
    }

    /// <summary>The factory number the player reads.</summary>
    public long Number => orderIndex + 1;

    public CustomFactoryView? CustomView => _customView;

    public Vector3 GetProductionStartPosition() => workerRoute?.GetStartPoint() ?? Transform.Position;

    public Vector3 GetProductionTargetPosition() => workerRoute?.GetEndPoint() ?? Transform.Position;

    public Vector3 GetTransporterLoadPosition() => unloadingPoint?.Position ?? Transform.Position;

    public override void Process(float deltaTime)
    {
        UpdateCover();
        // Progress is read each frame only while producing; OnStateChanged shows and hides the
        // bar.
        if (controller is { } factory && factory.CurrentState.Value == FactoryStatus.Producing && productionBar.HasValue)
        {
            productionBar.Value?.SetUp(factory.CurrentProductionTimeNormalized);
        }
    }

    public override void ReturnToPool()
    {
        // Cleared before the view goes back, or the next factory to use it could be switched on by
        // UpdateCover because of the last one's cover.
        _covered = false;
        base.ReturnToPool();
    }

    /// <summary>
    /// The promise resolves after Bind has run, or without binding when the view has been unbound
    /// meanwhile. GameView builds the next view only once the init promise settles, so a path that
    /// never resolves would stop the rest of the zone.
    /// </summary>
    protected override IPromise GetInitPromise(IFactory factory, IGameView gameView)
    {
        var result = Promise.Create();
        var binding = ++_binding;
        // Hidden during loading so a reused view does not show its last factory's bar;
        // OnStateChanged brings it back if this one is producing.
        productionBar.SetActive(false);
        if (App.Core?.Views is not { } views)
        {
            EngineLog.LogError($"Factory view {Owner.Name} cannot bind: there is no view factory.");
            // Neither blobs nor art can be made without the view factory, but prices, texts and
            // status need none, so the slot is still bound.
            Bind(factory, gameView);
            result.Resolve();
            return result;
        }

        // Both outcomes go on to CreateCustomView: a failed warm-up is logged and does not stop
        // the factory from being shown.
        views.WarmUp<WorkerTransportView>(factory.WorkerTransportView, 1).Then(
            () => CreateCustomView(views, factory, gameView, binding, result),
            e =>
            {
                EngineLog.LogError($"The worker blobs of factory {factory.OrderIndex + 1} cannot be shown: {e.Message}");
                CreateCustomView(views, factory, gameView, binding, result);
            });
        return result;
    }

    protected override void OnActivate() => controller?.Activate();

    protected override void Unbind()
    {
        // Comes first, so that loads still on their way are out of date from here on. Unbinding
        // before Bind has run is fine for the events below, since removing a handler that was
        // never added does nothing.
        _binding++;
        if (controller is { } factory)
        {
            factory.CurrentPurchaseStatus.OnValueChanged -= _onPurchaseStatus;
            factory.CurrentState.OnValueChanged -= _onState;
            factory.WorkForce.OnValueChanged -= _onWorkForce;
            factory.OnWorkerProduced -= _onWorkerProduced;
        }

        if (_funds != null)
        {
            _funds.Amount.OnValueChanged -= _onFunds;
            _funds = null;
        }

        if (_shared != null)
        {
            _shared.OnAssignenmentsChange -= _refreshPrices;
            _shared = null;
        }

        if (_localization != null)
        {
            _localization.OnLanguageChanged -= _refreshUnlockTitle;
            _localization = null;
        }

        purchaseButton?.Unbind();
        purchaseForHardButton?.Unbind();
        if (_customView != null)
        {
            // The art has a pool of its own, apart from this view's, so it is returned here and
            // the reference dropped.
            _customView.ReturnToPool();
            _customView = null;
        }
    }

    private void UpdateCover()
    {
        if ((coveredBelow <= 0f && coveredAbove <= 0f) || Camera.Main is not { } camera)
        {
            return;
        }

        // Worked example: camera at height 0 with size 5 gives a bottom of -5 and a top of 5. With
        // coveredBelow 2 and slotTop 1.3, a slot is covered once its anchor is under -4.3; with
        // coveredAbove 1, once its anchor is over 4.
        var bottom = camera.Transform.Position.Y - camera.OrthographicSize;
        var top = camera.Transform.Position.Y + camera.OrthographicSize;
        var y = Transform.Position.Y;
        var covered = (coveredBelow > 0f && y + slotTop < bottom + coveredBelow) || (coveredAbove > 0f && y > top - coveredAbove);
        // ActiveSelf is tested so that an already hidden slot is not marked as covered.
        if (covered && !_covered && Owner.ActiveSelf)
        {
            _covered = true;
            Owner.SetActive(false);
        }
        else if (!covered && _covered)
        {
            // Dropped even when the stage is closed; the slot then stays hidden until
            // GameView.OpenStage activates its views.
            _covered = false;

            // Shown again only while its stage is open: a closed stage keeps its views hidden.
            if (gameView?.ZoneView is { Active: true })
            {
                Owner.SetActive(true);
            }
        }
    }

    private void CreateCustomView(IViewFactory views, IFactory factory, IGameView gameView, int binding, Promise result)
    {
        // The warm-up may end after the view was unbound or given another factory. The old promise
        // is still resolved so its caller is not left waiting.
        if (binding != _binding)
        {
            result.Resolve();
            return;
        }

        views.CreateAsync<CustomFactoryView>(
            factory.CustomView,
            custom =>
            {
                if (binding != _binding)
                {
                    // Art that arrives late is not yet in _customView, so Unbind could not have
                    // returned it; it has to go back to its pool here. The same holds after the
                    // skins are set up, which is a second wait.
                    custom.ReturnToPool();
                    result.Resolve();
                    return;
                }

                custom.SetUpCustomSkins(factory.Zone).Then(() =>
                {
                    if (binding != _binding)
                    {
                        custom.ReturnToPool();
                        result.Resolve();
                        return;
                    }

                    // Hooked before Bind, so the art already hangs under the state objects when
                    // ShowLook picks which of them is on.
                    Hook(custom);
                    Bind(factory, gameView);
                    result.Resolve();
                });
            },
            e =>
            {
                // The factory still works and can be bought without its own art.
                EngineLog.LogError($"Factory {factory.OrderIndex + 1} has no art of its own ({e.Message}); it is shown without it.");
                // Only the current binding may bind, but the promise is resolved either way.
                if (binding == _binding)
                {
                    Bind(factory, gameView);
                }

                result.Resolve();
            });
    }

    private void Hook(CustomFactoryView custom)
    {
        _customView = custom;
        // The whole art goes under the slot first; its parts are then moved under the matching
        // state objects, so they appear and vanish with them without code of their own.
        Attach(custom.Owner, Transform);
        Attach(custom.AvailableToPuchaseState?.Owner, availableToPuchaseState?.Transform);
        Attach(custom.PurchasedState, purchasedState?.Transform);
        Attach(custom.LockedState, lockedState?.Transform);
        if (custom.AvailableToPuchaseState is { } art && unlocker != null)
        {
            Attach(art.unlocked, unlocker.Unlocked?.Transform);
            Attach(art.locked, unlocker.Locked?.Transform);
            Attach(art.isUnlocking, unlocker.IsUnlocking?.Transform);
        }
    }

    private static void Attach(SceneObject? part, Transform? parent)
    {
        // A missing or destroyed part, or a slot without the matching parent, is skipped and the
        // part stays where it is.
        if (part is { IsAlive: true } && parent != null)
        {
            // The local position and scale are then reset, so the part sits exactly on its new
            // parent; its local rotation is kept as it was made.
            part.Transform.SetParent(parent, worldPositionStays: false);
            part.Transform.LocalPosition = Vector3.Zero;
            part.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// Subscribes to the changes and then calls the same handlers once by hand, because the current
    /// values have to be drawn without waiting for a change.
    /// </summary>
    private void Bind(IFactory factory, IGameView gameView)
    {
        unlocker?.Init(factory);
        _localization = App.Core?.Local;
        if (unlockDurationText.HasValue && unlockDurationText.Value is { } duration)
        {
            duration.Text = _localization != null ? factory.Unlocker.UnlockTimeTotal.ToDurationString(_localization) : string.Empty;
        }

        // Must be set before the position and the titles below, which are worked out from it.
        orderIndex = factory.OrderIndex;
        factory.CurrentPurchaseStatus.OnValueChanged += _onPurchaseStatus;
        factory.CurrentState.OnValueChanged += _onState;
        factory.WorkForce.OnValueChanged += _onWorkForce;
        factory.OnWorkerProduced += _onWorkerProduced;
        if (gameView.ZoneView is { } zoneView)
        {
            Transform.Position = zoneView.GetFactoryPosition(orderIndex);
        }

        if (purchaseFactoryTitle.HasValue && purchaseFactoryTitle.Value is { } title)
        {
            title.Text = Localized(BuyFactoryKey, Number);
        }

        _funds = factory.Zone.World.Funds;
        _funds.Amount.OnValueChanged += _onFunds;
        // Both prices must be stored before RefreshPrices, which reads these fields and not the
        // factory's.
        priceSoftCurrency = factory.PriceSoftCurrency;
        priceHardCurrency = factory.PriceHardCurrency;
        RefreshPrices();
        _shared = factory.Supervisors.Shared;
        _shared.OnAssignenmentsChange += _refreshPrices;
        if (_localization != null)
        {
            // Removed before it is added, so the handler is held once even if it was already
            // there.
            _localization.OnLanguageChanged -= _refreshUnlockTitle;
            _localization.OnLanguageChanged += _refreshUnlockTitle;
        }

        ShowLook(factory.CurrentPurchaseStatus.Value);
        OnStateChanged(factory.CurrentState.Value);
        RefreshUnlockTitle();
        RefreshWorkForceText();
        if (orderNumberText.HasValue && orderNumberText.Value is { } number)
        {
            number.Text = Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private string Localized(string key, long number)
    {
        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Without localization the key itself is shown in place of the text.
        return App.Core?.Local is { } localization ? localization.GetText(key, text) : key;
    }

    /// <summary>
    /// At most one look is on at a time; a status other than these three would hide them all.
    /// </summary>
    private void ShowLook(PurchaseStatus status)
    {
        availableToPuchaseState?.SetActive(status == PurchaseStatus.Available);
        lockedState?.SetActive(status == PurchaseStatus.Locked);
        purchasedState?.SetActive(status == PurchaseStatus.Purchased);
    }

    private void OnStateChanged(FactoryStatus status)
    {
        var producing = status == FactoryStatus.Producing;
        productionBar.SetActive(producing);
        if (producing && productionBar.HasValue)
        {
            // Starts the bar empty, so the fill of an earlier run is not seen before Process
            // writes the real progress.
            productionBar.Value?.SetUp(0f);
        }
    }

    private void RefreshWorkForceText()
    {
        if (controller != null && workForceText.HasValue && workForceText.Value is { } text)
        {
            // Formatted in place: the amount changes with every worker that arrives.
            Span<char> buffer = stackalloc char[BigNumberExtentions.FormattedLength];
            controller.WorkForce.Value.Value.TryWritePrettyString(buffer, out var written);
            // Only the characters written are passed on; the rest of the buffer is not part of the
            // number.
            text.SetText(buffer[..written]);
        }
    }

    private void RefreshUnlockTitle()
    {
        if (unlockTitle.HasValue && unlockTitle.Value is { } title)
        {
            title.Text = Localized(UnlockFactoryKey, Number);
        }
    }

    /// <summary>
    /// Runs at binding and whenever the funds or the supervisor assignments change, and reads the
    /// discount afresh each time.
    /// </summary>
    private void RefreshPrices()
    {
        if (controller is not { } factory)
        {
            return;
        }

        var discount = factory.GetPurchaseDiscount();
        if (priceSoftCurrency != null)
        {
            purchaseButton?.Init(priceSoftCurrency, _softPurchase, discount);
        }

        if (purchaseForHardButton != null)
        {
            var hard = factory.CanBeBoughtForHardCurrency && priceHardCurrency != null;
            // The hard currency button is hidden altogether when the factory cannot be bought that
            // way or has no such price.
            purchaseForHardButton.Owner.SetActive(hard);
            if (hard)
            {
                purchaseForHardButton.Init(priceHardCurrency!, _hardPurchase, discount);
            }
        }
    }

    private void SoftPurchase()
    {
        if (controller is not { } factory)
        {
            return;
        }

        // True asks to pay in soft currency and false in hard. The outcome arrives later, and a
        // refusal is shown as a lack of gold.
        factory.Purchase(true).Done(bought =>
        {
            if (bought)
            {
                AfterPurchase();
            }
            else
            {
                PopUpMessage.ShowNoGold();
            }
        });
    }

    private void HardPurchase()
    {
        if (controller is not { } factory || priceHardCurrency is not { } price)
        {
            return;
        }

        // With no confirmation window set, or no window manager to show it, the purchase is made
        // at once, and a refusal shows no message.
        if (!unlockConfirmationWindow.HasValue || App.Core?.Windows is not { } windows)
        {
            factory.Purchase(false).Done(bought =>
            {
                if (bought)
                {
                    AfterPurchase();
                }
            });
            return;
        }

        // The discount is a share taken off the price: 0.25 on 200 leaves 150. This amount is only
        // for the windows; Purchase is not given it.
        var amount = price.amount.Value - price.amount.Value.MultiplyByFloat(factory.GetPurchaseDiscount(), 1000);
        windows.Show<ConfirmPurchaseWindow, PriceLink, bool>(price.CloneWithAmount(amount), unlockConfirmationWindow).Done(confirmed =>
        {
            if (!confirmed)
            {
                return;
            }

            factory.Purchase(false).Done(bought =>
            {
                if (bought)
                {
                    AfterPurchase();
                }
                else if (App.Core?.GetModule<IShopManager>()?.Purchases is not { PurchasesAvailable.Value: true })
                {
                    // Reached when the purchase was refused and the shop is missing or has
                    // purchases unavailable, so there is no point in suggesting one.
                    PopUpMessage.ShowLocalized(UnlockerView.NotEnoughHardCurrencyKey);
                }
                else
                {
                    // The suggestion gets the full discounted price, not the part the player is
                    // short of.
                    windows.Show<HardCurrencyPurchaseSuggestionWindow, BigNumber>(amount);
                }
            });
        });
    }

    // Through the UI manager, which thanks the player once a rating is given.
    private static void AfterPurchase() => App.Core?.GetModule<IUIManager>()?.ShowRateUs();

    private void SpawnBlob(IWorkerTransport worker)
    {
        if (controller is not { } factory || gameView is not { } game)
        {
            return;
        }

        // Subscribed before the blob check, so workers that get no blob still refresh the work
        // force text when they finish. Removing first keeps one subscription if the same worker
        // object is announced again.
        worker.OnFinished -= _onWorkerFinished;
        worker.OnFinished += _onWorkerFinished;
        var batch = factory.BatchSize * factory.BatchSizeMultiplier;
        // Decides from the batch size, the worker's place in the batch and the stage's limit
        // whether this one is drawn; a worker left out still counts for the factory.
        if (!WorkerBlobs.ShowsBlob(batch, worker.NumberInBatch, game.MaximumAmountOfUnitsInFactory))
        {
            return;
        }

        App.Core?.Views?.Create<WorkerTransportView>(factory.WorkerTransportView)?.Init(worker, game);
    }
}
