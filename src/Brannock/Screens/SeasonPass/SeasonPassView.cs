/*
 * Shows the season pass module's state on the stage and passes the player's clicks back to the
 * module. OnInit collects the milestone rows and listens to the shop; OpenStage then activates the
 * view and runs SetUp, which looks up the module, fills the widgets and renews the subscriptions.
 * After that a premium flag change or a clock tick refreshes only its own part, while a completed
 * claim or a matching purchase runs the whole SetUp again. Handlers read the module kept in
 * seasonPass, so they do nothing until SetUp has found one.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The season pass stage: the season's name and time left, the points toward the next milestone, the track of
/// milestone rows and the premium pass offer. Claims open the reward announcement; a premium purchase or a claim
/// sets the rows up again. While set up, the view holds one premium-flag and one clock subscription, and none once
/// it is back in its pool.
/// </summary>
public class SeasonPassView : View, ISeasonPassView
{
    public const string SeasonEndsInKey = "#season_ends_in";

    public RichText? titleText;

    public RichText? timeTillEnd;

    public Button? premiumPassOffer;

    public SceneObject[] freePassOnlyState = [];

    public SceneObject[] premiumPassState = [];

    public ProgressBar pointsProgressBar = new();

    public RichText? currentMilestoneText;

    public RichText? nextMilestoneText;

    public SeasonPassRewardTooltip? rewardTooltip;

    private readonly List<SeasonPassMilestoneView> _milestones = [];
    private ISeasonPass? seasonPass;
    /// <summary>
    /// Set only while the handler is attached, so null also means "not subscribed"; Subscriptions
    /// counts on that.
    /// </summary>
    private IStatefulEvent<bool>? _premiumFlag;
    private ClockTicks? _ticks;
    private IShopManager? _shop;

    /// <summary>The stage manager a game without the idle-game module switches stages with (development previews).</summary>
    public static IStageManager? Stages { get; set; }

    public IReadOnlyList<SeasonPassMilestoneView> Milestones => _milestones;

    /// <summary>How many subscriptions of the view stand now: the premium flag and the clock.</summary>
    public int Subscriptions => (_premiumFlag != null ? 1 : 0) + (_ticks?.Following == true ? 1 : 0);

    public IPromise OpenStage(IStageManager stageManager)
    {
        App.Core?.Windows?.Show<SeasonPassWindow>();
        Active = true;
        SetUp();
        return Promise.Resolved();
    }

    /// <summary>
    /// Only deactivates the view; unsubscribing is left to UnloadStage, through ReturnToPool, and
    /// to OnDestroy.
    /// </summary>
    public IPromise CloseStage(IStageManager stageManager)
    {
        Active = false;
        return Promise.Resolved();
    }

    public IPromise UnloadStage(IStageManager stageManager)
    {
        ReturnToPool();
        return Promise.Resolved();
    }

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        Unsubscribe();
    }

    /// <summary>
    /// Can be repeated on a view that is already set up: handlers are removed before they are
    /// added, and the clock follower is created once and reused. Without a season pass module it
    /// returns before touching any widget.
    /// </summary>
    public void SetUp()
    {
        seasonPass = App.Core?.GetModule<ISeasonPass>();
        if (seasonPass == null)
        {
            return;
        }

        SetPremiumPassState(seasonPass.PremiumPassPurchased.Value);
        // Must come before _premiumFlag is replaced, because it detaches through that field; the
        // old flag would otherwise keep its handler. It also leaves the clock, which is followed
        // again at the end.
        Unsubscribe();
        _premiumFlag = seasonPass.PremiumPassPurchased;
        _premiumFlag.OnValueChanged += PremiumPassPurchased_OnValueChanged;

        var (current, total) = seasonPass.Points.Value;
        if (pointsProgressBar.HasValue)
        {
            pointsProgressBar.Value!.SetUp(current, total);
        }

        var milestone = seasonPass.CurrentMilestone.Value;
        SetText(currentMilestoneText, milestone.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // At milestone 4 the two labels read 4 and 5.
        SetText(nextMilestoneText, (milestone + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (seasonPass.TryGetCurrentSeason(out var link) && link?.Value is { } season)
        {
            SetText(titleText, AppLocalization.Current.GetText(season.nameKey));
        }

        var i = 0;
        foreach (var row in GetMilestones())
        {
            // Rows and milestones are paired by position and the shorter side ends the loop: 30
            // milestones over 20 rows fill 20 rows.
            if (i >= _milestones.Count)
            {
                break;
            }

            var view = _milestones[i++];
            // Removing a handler that is not attached does nothing, so remove-then-add leaves
            // exactly one. Adding alone would make one tap claim twice after a second SetUp.
            view.OnClaim -= OnMilestoneClaimClick;
            view.OnClaim += OnMilestoneClaimClick;
            view.OnRewardClick -= OnRewardClick;
            view.OnRewardClick += OnRewardClick;
            view.SetUp(row);
        }

        // Written once here so that the text does not depend on the first clock tick.
        UpdateTimers();
        _ticks ??= new ClockTicks(Now_OnValueChanged);
        _ticks.Follow();
    }

    /// <summary>
    /// The two sets are opposites: each call switches one on and the other off. A null array counts
    /// as empty.
    /// </summary>
    public void SetPremiumPassState(bool isPremium)
    {
        foreach (var state in premiumPassState ?? [])
        {
            state.SetActive(isPremium);
        }

        foreach (var state in freePassOnlyState ?? [])
        {
            state.SetActive(!isPremium);
        }
    }

    public void UpdateTimers()
    {
        if (seasonPass == null)
        {
            return;
        }

        // Exactly zero selects the ended text; any other value is taken as seconds, so 90 becomes
        // a span of one minute and thirty seconds.
        SetText(timeTillEnd, seasonPass.TimeTillEnd != 0
            ? AppLocalization.Current.GetText(SeasonEndsInKey, TimeSpan.FromSeconds(seasonPass.TimeTillEnd).ToDurationString(AppLocalization.Current))
            : AppLocalization.Current.GetText(OpenSeasonPassButton.SeasonEndedKey));
    }

    /// <summary>
    /// Lazy: the module and its count are read while the caller enumerates. Indexes start at 0, so
    /// three milestones give 0, 1 and 2.
    /// </summary>
    public IEnumerable<(ISeasonPass seasonPass, int index)> GetMilestones()
    {
        if (seasonPass == null)
        {
            yield break;
        }

        for (var i = 0; i < seasonPass.MilestonesCount; i++)
        {
            yield return (seasonPass, i);
        }
    }

    public void OnPremiumPassOfferClick()
    {
        if (seasonPass?.GetPremiumPassOffer() is not { } offer)
        {
            return;
        }

        var windows = AppAccess.Current()?.GetModule<IWindowsManager>();
        if (offer.Value is SpecialOffer { window.HasValue: true } special)
        {
            windows?.Show<OfferWindow, ShopItemLink>(offer, special.window);
        }
        else
        {
            // An offer without a window of its own is still shown, and confirmed, in the season's offer window.
            windows?.Show<SeasonOfferWindow, ShopItemLink>(offer);
        }
    }

    protected override void OnInit()
    {
        _shop = App.Core?.GetModule<IShopManager>();
        if (_shop != null)
        {
            _shop.OnTransactionCompleted -= SeasonPassView_OnTransactionCompleted;
            _shop.OnTransactionCompleted += SeasonPassView_OnTransactionCompleted;
        }

        premiumPassOffer?.OnClick.AddListener(OnPremiumPassOfferClick);
        _milestones.Clear();
        // Inactive rows are collected too, and the order found here decides which milestone each
        // row shows.
        _milestones.AddRange(Owner.GetComponentsInChildren<SeasonPassMilestoneView>(includeInactive: true));
    }

    protected override void OnDestroy()
    {
        if (_shop != null)
        {
            _shop.OnTransactionCompleted -= SeasonPassView_OnTransactionCompleted;
        }

        Unsubscribe();
    }

    private static void SetText(RichText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    /// <summary>
    /// Harmless to call twice, since the cleared field skips the second detach.
    /// </summary>
    private void Unsubscribe()
    {
        if (_premiumFlag != null)
        {
            _premiumFlag.OnValueChanged -= PremiumPassPurchased_OnValueChanged;
            _premiumFlag = null;
        }

        _ticks?.Leave();
    }

    private void SeasonPassView_OnTransactionCompleted(ShopItemLink item, TransactionResult result)
    {
        // Offers are matched by path, not by reference, so a different link object to the same
        // offer still counts.
        if (result == TransactionResult.Success && seasonPass?.GetPremiumPassOffer() is { } offer && offer.GetPath() == item?.GetPath())
        {
            SetUp();
        }
    }

    private void PremiumPassPurchased_OnValueChanged(bool isPremium) => SetPremiumPassState(isPremium);

    private void Now_OnValueChanged(long now) => UpdateTimers();

    private void OnRewardClick((SeasonPassMilestoneRewardView view, RewardLink reward, bool claimed, int targetPoints) click)
    {
        if (rewardTooltip == null || seasonPass == null)
        {
            return;
        }

        var index = click.view.Value.milestoneIndex;
        // The last argument is true from the current milestone on: with 3 current, index 3 gives
        // true and index 2 false.
        rewardTooltip.Show(click.view.Transform.Position, click.reward, index, index >= seasonPass.CurrentMilestone.Value);
    }

    private void OnMilestoneClaimClick((int index, bool premium) claim)
    {
        // The reward window and the refresh wait for the claim to succeed; a rejected claim is
        // swallowed and leaves the rows as they are.
        seasonPass?.ClaimMilestoneRewards(claim.index, claim.premium).Then(
            rewards =>
            {
                App.Core?.Windows?.Show<RewardAnounceWindow, IEnumerable<RewardLink>>(rewards);
                SetUp();
            },
            static _ => { });
    }
}
