using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The button that names the running season and opens its pass: before the start and after the end (with nothing
/// left to claim) a tap only says so; while enabled it follows the clock for its status text.
/// </summary>
public class OpenSeasonPassButton : Behaviour
{
    public const string SeasonEndedKey = "#season_ended";
    public const string ComingSoonKey = "coming_soon";
    public const string EventEndedKey = "event_ended";

    public Button? openButton;

    public Image? icon;

    public RichText? statusText;

    public RichText? nameText;

    private ISeasonPass? seasonPass;
    private ClockTicks? _ticks;

    public event Action OnGoToEventClick = static () => { };

    public event Action OnOpenSeasonViewClick = static () => { };

    public void HandleGoToEventClick() => OnGoToEventClick();

    /// <summary>
    /// Whether a pass button leads anywhere: the season has begun and runs, or has ended with rewards to claim. A
    /// button shown before the start would only answer "coming soon".
    /// </summary>
    public static bool LeadsSomewhere(ISeasonPass? pass) =>
        pass != null && pass.TryGetCurrentSeason(out _) && pass.TimeTillStart == 0 && (pass.TimeTillEnd != 0 || pass.IsAnyRewardAvailable());

    /// <summary>Opens the pass when the season runs, or when it has ended with rewards still to claim; else a toast.</summary>
    public void OnOpenClick()
    {
        if (seasonPass == null)
        {
            return;
        }

        if (seasonPass.TimeTillStart > 0)
        {
            PopUpMessage.ShowLocalized(ComingSoonKey);
        }
        else if (seasonPass.TimeTillEnd != 0 || seasonPass.IsAnyRewardAvailable())
        {
            OnOpenSeasonViewClick();
        }
        else
        {
            PopUpMessage.ShowLocalized(EventEndedKey);
        }
    }

    /// <summary>The time status: ended, or the time to the start or the end.</summary>
    public void RefreshStatus()
    {
        if (statusText == null || seasonPass == null)
        {
            return;
        }

        statusText.Text = seasonPass.TimeTillStart == 0 && seasonPass.TimeTillEnd == 0
            ? AppLocalization.Current.GetText(SeasonEndedKey)
            : seasonPass.GetDescription();
    }

    protected override void OnCreate() => openButton?.OnClick.AddListener(OnOpenClick);

    protected override void OnEnable() => App.WaitForState(AppState.ModulesInitialized, Bind);

    protected override void OnDisable() => _ticks?.Leave();

    private void Bind()
    {
        if (!IsAlive || !Owner.ActiveInHierarchy)
        {
            return;
        }

        seasonPass = App.Core?.GetModule<ISeasonPass>();
        if (seasonPass == null)
        {
            return;
        }

        if (!seasonPass.TryGetCurrentSeason(out var link) || link?.Value is not { } season)
        {
            Owner.SetActive(false);
            return;
        }

        _ticks ??= new ClockTicks(_ => RefreshStatus());
        _ticks.Follow();
        RefreshStatus();
        if (nameText != null)
        {
            nameText.Text = AppLocalization.Current.GetText(season.nameKey);
        }

        icon.SetSpriteAsync(season.buttonIcon);
    }
}
