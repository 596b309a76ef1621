/*
 * Runs the window in which a station's supervisor is hired, assigned, unassigned or sent to the
 * sale window. OnStartShowing stores the manager, fills the filter bar and picks a filter; picking
 * a filter ends in UpdateContent, which redraws the price, the assigned row and the list.
 * Purchases, assignments, removals and completed sales come back to UpdateContent as well, so the
 * view is always rebuilt from the manager. The selected ability and the newly bought supervisor
 * are the state carried between refreshes.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The supervisor slot of one station: the supervisor in it, the price of a new one, and the candidates (shared
/// supervisors of the station's family first, then the zone's bought ones) in a virtual list, filtered by ability
/// once there are ten or more. Rows are sorted by level, then by the ability that is ready sooner, then by having an
/// ability at all; equal rows keep the manager's order, so a refresh never shuffles them.
/// </summary>
public class SupervisorsSelectionWindow : WindowWithArgs<ISupervisorsManager>
{
    /// <summary>Up to this many candidates the list shows them all and the filter bar stays hidden.</summary>
    public const int UnfilteredCandidates = 9;

    public static readonly Color SharedBusyTint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// The sorter holds no state, so one instance can serve every window.
    /// </summary>
    private static readonly SupervisorSorter _sorter = new();

    public SupervisorButtonPanel? assignedSupervisorView;

    public InfiniteElementSet? unassignedSupervisors;

    public RichText? title;

    public FundsPriceView? price;

    public ElementSet? sortToggleSet;

    public Button? sharedSupervisorSortButton;

    public SceneObject? sharedSupervisorSortSelection;

    public SupervisorAssignConfirmationPopUp? confirmAssignPopUp;

    public float sortingEnabledListHeight = 900f;

    public float sortingDisabledListHeight = 1060f;

    public RectTransform? unasignedSupervisorsViewport;

    /// <summary>
    /// This same list is returned by GetFilteredUnassigned and exposed as Candidates. Each refresh
    /// overwrites it, so a caller that needs an older result must copy it.
    /// </summary>
    private readonly List<(ISupervisorsManager Manager, SupervisorLink? Link)> _buffer = new();
    private readonly List<(ISupervisorsManager Manager, SupervisorLink? Link)> _sorted = new();
    private ISupervisorsManager? _manager;
    /// <summary>
    /// Null means that the shared filter is selected, not that filtering is off; the number of
    /// candidates decides that.
    /// </summary>
    private AbilityLink? _selectedSortAbility;
    /// <summary>
    /// Remembers a purchase until a row showing it is bound, so its pop animation plays once and
    /// not at every refresh.
    /// </summary>
    private SupervisorLink? _newlyPurchasedSupervisor;

    public AbilityLink? SelectedSortAbility => _selectedSortAbility;

    /// <summary>The candidates as the list shows them, in order.</summary>
    public IReadOnlyList<(ISupervisorsManager Manager, SupervisorLink? Link)> Candidates => _buffer;

    public SupervisorFamilyLink? GetSupervisorFamilyLink() => _manager?.Family ?? Arguments?.Family;

    /// <summary>
    /// Wires only the parts that exist from the start. List rows get their handlers in InitView,
    /// when they are bound.
    /// </summary>
    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        assignedSupervisorView?.Init();
        sharedSupervisorSortButton?.OnClick.AddListener(OnSuperManagerSortClick);
        if (assignedSupervisorView != null)
        {
            SubscribeToPanelEvents(assignedSupervisorView);
        }
    }

    public override void OnStartShowing(ISupervisorsManager arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        _manager = arguments;
        base.OnStartShowing(arguments);
        // Closes a confirmation left open from an earlier showing, whose pending action would
        // concern the previous station.
        confirmAssignPopUp?.OnCancelClick();
        // The buttons must exist before the default is chosen below, because that choice looks
        // through them.
        sortToggleSet?.SetUp<SupervisorSortButton, AbilityLink>(arguments.GetAllAbilities(), OnSortClick);
        if (title != null)
        {
            title.Text = arguments.Title;
        }

        // Both branches end in UpdateContent, so the content is drawn here without a separate
        // call.
        if (GetSortButtonToEnableByDefault() is { } button)
        {
            OnSortButtonClick(button);
        }
        else
        {
            OnSuperManagerSortClick();
        }
    }

    public void OnSortButtonClick(SupervisorSortButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        sharedSupervisorSortSelection?.SetActive(false);
        foreach (var sort in SortButtons())
        {
            sort.Selected = sort == button;
        }

        _selectedSortAbility = button.Value;
        UpdateContent();
    }

    public void OnSuperManagerSortClick()
    {
        sharedSupervisorSortSelection?.SetActive(true);
        foreach (var sort in SortButtons())
        {
            sort.Selected = false;
        }

        _selectedSortAbility = null;
        UpdateContent();
    }

    public void OnBuyClick()
    {
        if (_manager is not { } manager)
        {
            return;
        }

        // Checked before the manager is asked, so a player short of funds gets the message and no
        // purchase starts. Without a price view the check is skipped.
        if (price != null && !price.CanAfford())
        {
            PopUpMessage.ShowNoGold();
            return;
        }

        manager.BuyNew().Then(
            link =>
            {
                // The purchase completes later, and by then the window may have been destroyed.
                if (!IsAlive)
                {
                    return;
                }

                // Must be set before the refresh below, which looks for this link while binding
                // rows and pops the match.
                _newlyPurchasedSupervisor = link;
                var ability = link.Value?.ability;
                // Switching to the new supervisor's ability keeps it from being filtered out of a
                // long list. If it does not load, ability is null and no button matches.
                var button = SortButtons().FirstOrDefault(b => ability != null && Equals(b.Value, ability));
                if (button != null)
                {
                    OnSortButtonClick(button);
                }
                else
                {
                    // The bar has no button for this ability: refresh anyway, so the new supervisor is listed.
                    UpdateContent();
                }
            },
            e => EngineLog.LogWarning("A supervisor purchase failed: " + e.Message));
    }

    public void UpdateContent()
    {
        if (_manager is not { } manager)
        {
            return;
        }

        // Counts the candidates before filtering, so choosing a filter with few matches does not
        // hide the bar. With 9 candidates the bar is off and the list tall; with 10 the bar
        // appears and the list shrinks.
        var count = manager.GetUnassigned().Count();
        var filtering = count > UnfilteredCandidates;
        sortToggleSet?.Owner.SetActive(filtering);
        if (unasignedSupervisorsViewport != null)
        {
            var size = unasignedSupervisorsViewport.SizeDelta;
            unasignedSupervisorsViewport.SizeDelta = new Vector2(size.X, filtering ? sortingEnabledListHeight : sortingDisabledListHeight);
        }

        // Read again at each refresh, so the button follows a price that changes after a purchase.
        var (source, amount) = manager.GetTemplateSupervisorPrice();
        price?.Init(amount, source, OnBuyClick);

        if (manager.IsAssigned.Value && assignedSupervisorView != null)
        {
            assignedSupervisorView.Owner.SetActive(true);
            assignedSupervisorView.SetUp((manager, manager.Current));
            // A purchase may also land directly in the slot; then this row pops and the list has
            // nothing left to mark.
            if (_newlyPurchasedSupervisor != null && Equals(_newlyPurchasedSupervisor, manager.Current))
            {
                assignedSupervisorView.Pop();
                _newlyPurchasedSupervisor = null;
            }
        }
        else
        {
            assignedSupervisorView?.Owner.SetActive(false);
        }

        unassignedSupervisors?.SetUp<SupervisorButtonPanel, (ISupervisorsManager Manager, SupervisorLink? Link)>(GetFilteredUnassigned(), InitView);
    }

    /// <summary>The candidates that pass the filter, sorted; the filter applies only past nine candidates.</summary>
    public IReadOnlyList<(ISupervisorsManager Manager, SupervisorLink? Link)> GetFilteredUnassigned()
    {
        _buffer.Clear();
        if (_manager is not { } manager)
        {
            return _buffer;
        }

        var all = manager.GetUnassigned().ToList();
        var filtering = all.Count > UnfilteredCandidates;
        foreach (var link in all)
        {
            // Up to nine candidates all pass, including one that does not load; past nine, such a
            // candidate is left out.
            if (!filtering || Passes(link))
            {
                _buffer.Add((manager, link));
            }
        }

        // A stable sort: rows the sorter calls equal keep the manager's order from one refresh to the next.
        _sorted.Clear();
        _sorted.AddRange(_buffer.OrderBy(static pair => pair, _sorter));
        // Safe to clear only now: OrderBy reads the buffer lazily, and AddRange above has already
        // run it to the end.
        _buffer.Clear();
        _buffer.AddRange(_sorted);
        return _buffer;
    }

    protected override void OnUpdate() =>
        unassignedSupervisors?.UpdateElements<SupervisorButtonPanel, (ISupervisorsManager Manager, SupervisorLink? Link)>();

    private bool Passes(SupervisorLink link)
    {
        var supervisor = link.Value;
        if (supervisor == null)
        {
            return false;
        }

        // The two kinds of filter exclude each other: a shared supervisor appears only under the
        // shared filter, even when its ability matches the selected one.
        return _selectedSortAbility == null ? supervisor.isShared : !supervisor.isShared && Equals(supervisor.ability, _selectedSortAbility);
    }

    private SupervisorSortButton? GetSortButtonToEnableByDefault()
    {
        if (_manager is not { } manager)
        {
            return null;
        }

        var abilities = manager.GetUnassigned().Select(static link => link.Value?.ability).Where(static a => a != null).ToList();
        // The order of the bar decides, not that of the candidates: the first button whose ability
        // any candidate has wins. Null means no match, and the caller falls back to the shared
        // filter.
        return SortButtons().FirstOrDefault(button => abilities.Any(a => Equals(a, button.Value)));
    }

    private IEnumerable<SupervisorSortButton> SortButtons() =>
        sortToggleSet?.GetActiveElements<SupervisorSortButton>() ?? [];

    private void OnSortClick(ElementFor<AbilityLink> button) => OnSortButtonClick((SupervisorSortButton)button);

    private void InitView((ISupervisorsManager Manager, SupervisorLink? Link) pair, SupervisorButtonPanel panel)
    {
        panel.SetUp(pair);
        if (_newlyPurchasedSupervisor != null && Equals(pair.Link, _newlyPurchasedSupervisor))
        {
            panel.Pop();
            _newlyPurchasedSupervisor = null;
        }

        SubscribeToPanelEvents(panel);
    }

    private void SubscribeToPanelEvents(SupervisorButtonPanel panel)
    {
        // Rows are bound again and again, so each handler is removed before it is added. After
        // three refreshes a tap still runs it once; removing an absent handler does nothing.
        panel.OnAssign -= AssignedSupervisorView_OnAssign;
        panel.OnAssign += AssignedSupervisorView_OnAssign;
        panel.OnUnassign -= AssignedSupervisorView_OnUnassign;
        panel.OnUnassign += AssignedSupervisorView_OnUnassign;
        panel.OnSell -= AssignedSupervisorView_OnSell;
        panel.OnSell += AssignedSupervisorView_OnSell;
    }

    private void AssignedSupervisorView_OnAssign(SupervisorLink link)
    {
        if (_manager is not { } manager)
        {
            return;
        }

        // Asks first only when the shared supervisor is at work in a zone other than this one.
        // With no zone, the same zone or no pop-up, it is assigned directly.
        if (link.Value?.isShared == true && manager.Shared.GetSupervisorState(link) is { assginedZone: { } zone } state
            && !Equals(zone, manager.Zone) && confirmAssignPopUp != null)
        {
            confirmAssignPopUp.Show(state, () => Assign(manager, link));
            return;
        }

        Assign(manager, link);
    }

    /// <summary>
    /// Refreshes after failure as well as success, so the rows show what the manager actually
    /// holds.
    /// </summary>
    private void Assign(ISupervisorsManager manager, SupervisorLink link) =>
        manager.Assign(link).Always(_ => UpdateContent());

    private void AssignedSupervisorView_OnUnassign(SupervisorLink link) =>
        _manager?.Unassign().Always(_ => UpdateContent());

    private void AssignedSupervisorView_OnSell(SupervisorLink link)
    {
        if (_manager is { } manager)
        {
            // UpdateContent travels along as the callback of the sale, so this window refreshes
            // only once a sale has succeeded.
            WindowsManager?.Show<SupervisorSellWindow, SupervisorSellWindow.Args>(new SupervisorSellWindow.Args(manager, link, UpdateContent));
        }
    }

    /// <summary>Higher level first; at the same level the ability ready sooner, and any ability state before none.</summary>
    public sealed class SupervisorSorter : IComparer<(ISupervisorsManager Manager, SupervisorLink? Link)>
    {
        public int Compare((ISupervisorsManager Manager, SupervisorLink? Link) a, (ISupervisorsManager Manager, SupervisorLink? Link) b)
        {
            var first = a.Link?.Value;
            var second = b.Link?.Value;
            // The operands are swapped to sort downwards: for levels 5 and 3, 3.CompareTo(5) is
            // negative and the 5 comes first. A supervisor that does not load counts as
            // int.MinValue and goes last.
            var levels = (second?.level ?? int.MinValue).CompareTo(first?.level ?? int.MinValue);
            if (levels != 0)
            {
                return levels;
            }

            AbilityState? stateA = null;
            AbilityState? stateB = null;
            var hasA = a.Link != null && a.Manager.TryGetAbility(a.Link, out stateA);
            var hasB = b.Link != null && b.Manager.TryGetAbility(b.Link, out stateB);
            // With one state missing, the row that has one comes first; with both missing the rows
            // are equal, so the stable sort keeps their order.
            if (!hasA || !hasB)
            {
                return hasA == hasB ? 0 : hasA ? -1 : 1;
            }

            return stateA!.refreshTime.CompareTo(stateB!.refreshTime);
        }
    }
}
