/*
 * Shows one zone's production and keeps it current while the window is open. Init prepares the
 * fixed panels and the button once the template has filled the fields; OnStartShowing then binds
 * the panels, the total and the factory list to the zone. The station panels follow their own
 * speeds, while this window follows only the total, by a subscription that hiding or showing again
 * takes off. OnUpdate drives the virtualised list.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The active zone's production station by station: the workplace, the transporter, the factories' total and one
/// panel per purchased factory in a virtualised list; a button starts every supervisor's ability at once.
/// </summary>
[AddrSingleton]
public class ProductionOverviewWindow : WindowWithArgs<IZone>
{
    public ControllerOverviewPanel? workplacePanel;

    public ControllerOverviewPanel? transporterPanel;

    public InfiniteElementSet? factoriesPanelSet;

    public RichText? totalFactoryProductionText;

    public Button? activateAllManagersButton;

    /// <summary>
    /// One stored delegate serves both subscribing and unsubscribing.
    /// </summary>
    private readonly Action _onTotalChanged;
    private IZone? _zone;
    /// <summary>
    /// Non-null exactly while the window is subscribed to the number's change event.
    /// </summary>
    private FracturedBigNumber? _total;

    public ProductionOverviewWindow() => _onTotalChanged = ShowTotal;

    public IZone? Zone => _zone;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        workplacePanel?.Init();
        transporterPanel?.Init();
        activateAllManagersButton?.OnClick.AddListener(OnActivateAllClick);
    }

    public override void OnStartShowing(IZone arguments)
    {
        base.OnStartShowing(arguments);
        // Comes first so that showing another zone without hiding in between leaves no
        // subscription on the former zone's total.
        StopFollowingTotal();
        _zone = arguments;
        // With a null zone the factories come out empty and the button does nothing; the panels
        // are not bound again.
        if (arguments == null)
        {
            EngineLog.LogError("The production overview was shown without a zone.");
            return;
        }

        workplacePanel?.SetUp((arguments.Workplace, arguments.Workplace));
        // Brought up to date before the panel is set up, because the panel writes the speed as
        // soon as it starts following it.
        arguments.Transporter.UpdateProductionSpeed();
        transporterPanel?.SetUp((arguments.Transporter, arguments.Transporter));
        _total = arguments.TotalFactoryProductionSpeed;
        _total.OnValueChanged += _onTotalChanged;
        // The event reports changes only, so the first value is written by hand.
        ShowTotal();
        // ToList fixes the set of factories at this moment; a later purchase adds no row until the
        // window is shown again.
        factoriesPanelSet?.SetUp<ControllerOverviewPanel, (IController, ISubordinate)>(GetPurchasedFactories().ToList(), InitFactory);
    }

    public override void OnStartHiding()
    {
        base.OnStartHiding();
        StopFollowingTotal();
    }

    /// <summary>
    /// The zone is kept after hiding, so this acts on the last zone shown.
    /// </summary>
    public void OnActivateAllClick() => _zone?.ActivateAllSupervisors();

    /// <summary>The purchased factories in the zone's order, each as its production and its supervised side.</summary>
    public IEnumerable<(IController, ISubordinate)> GetPurchasedFactories()
    {
        if (_zone == null)
        {
            yield break;
        }

        foreach (var factory in _zone.GetFactories())
        {
            if (factory.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased)
            {
                // The same factory fills both places, once for each interface the panel reads.
                yield return (factory, factory);
            }
        }
    }

    public void InitFactory((IController, ISubordinate) data, ControllerOverviewPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.SetUp(data);
    }

    protected override void OnUpdate() => factoriesPanelSet?.UpdateElements<ControllerOverviewPanel, (IController, ISubordinate)>();

    private void ShowTotal()
    {
        if (totalFactoryProductionText != null && _total != null)
        {
            totalFactoryProductionText.Text = _total.ToString();
        }
    }

    /// <summary>
    /// May be called repeatedly; without a followed total it does nothing.
    /// </summary>
    private void StopFollowingTotal()
    {
        if (_total != null)
        {
            _total.OnValueChanged -= _onTotalChanged;
            _total = null;
        }
    }
}
