using System.Globalization;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// One quest or achievement row: its texts, progress and reward, the objects of its current status and the claim
/// button, which is pressable only while the reward waits to be claimed and not while a claim is out.
/// </summary>
public abstract class BaseProgressView<TConfig, TData> : ElementFor<(TConfig, TData)>
    where TConfig : ProgressItemConfig
    where TData : class, IProgressData
{
    public const string ClaimFailedKey = "ad_network_error";

    private static readonly Action<(TConfig, TData)> _noClaim = static _ => { };

    public SceneObject? claimLoading;

    public RichText? title;

    public RichText? description;

    public RichText? reward;

    public RichText? progressText;

    public Image? icon;

    public Image? progressBar;

    public Button? claimButton;

    public StatusElement[] elements = [];

    public event Action<(TConfig, TData)> OnClaimClicked = _noClaim;

    public Button? ClaimButton => claimButton;

    public override void Init()
    {
        base.Init();
        claimButton?.OnClick.AddListener(OnClaimClick);
    }

    public void SetClaimLoading(bool loading)
    {
        claimLoading?.SetActive(loading);
        if (claimButton != null)
        {
            claimButton.Interactable = !loading;
        }
    }

    public void OnClaimClick() => OnClaimClicked(Value);

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp((TConfig, TData) value) => SetUpRow(value);

    /// <summary>The look every row shares; gives the status it read (reading a quest's status may change its record).</summary>
    protected ProgressItemStatus SetUpRow((TConfig, TData) value)
    {
        var (config, data) = value;
        SetClaimLoading(false);
        var (current, target) = data.GetProgress(config);
        if (title != null)
        {
            title.Text = AppLocalization.Current.GetText(config.titleKey, target);
        }

        if (description != null)
        {
            description.Text = AppLocalization.Current.GetText(config.descriptionKey);
        }

        var status = data.GetStatus(config);
        foreach (var group in elements ?? [])
        {
            foreach (var item in group.elements ?? [])
            {
                item?.SetActive(false);
            }
        }

        foreach (var group in elements ?? [])
        {
            if (group.status == status)
            {
                foreach (var item in group.elements ?? [])
                {
                    item?.SetActive(true);
                }
            }
        }

        if (reward != null)
        {
            reward.Text = data.GetReward(config).ToString(CultureInfo.InvariantCulture);
        }

        icon.SetSpriteAsync(config.icon);
        if (progressBar != null)
        {
            progressBar.FillAmount = data.GetProgressNormalized(config);
        }

        if (progressText != null)
        {
            progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, target);
        }

        if (claimButton != null)
        {
            claimButton.Interactable = status == ProgressItemStatus.Completed;
        }

        return status;
    }

    /// <summary>
    /// Sends the claim through the tracker, with the button held while it is out. Granted: the row is bound again to
    /// the tracker's record of that id, which the reply replaced. Refused: the row keeps its look and a message says so.
    /// </summary>
    protected void Claim((TConfig, TData) value, Func<IProgressTracker, string, IPromise> claim, Func<IProgressTracker, IPromise<IEnumerable<(TConfig, TData)>>> records)
    {
        ArgumentNullException.ThrowIfNull(claim);
        ArgumentNullException.ThrowIfNull(records);
        var id = value.Item1.id;
        SetClaimLoading(true);
        var tracker = AppAccess.Current()?.GetModule<IProgressTracker>();
        var sent = tracker == null ? Promise.Rejected(new InvalidOperationException("No progress tracker.")) : claim(tracker, id);
        sent.Then(
            () =>
            {
                if (!IsAlive)
                {
                    return;
                }

                SetClaimLoading(false);
                records(tracker!).Done(pairs =>
                {
                    var fresh = pairs.FirstOrDefault(p => p.Item1.id == id);
                    if (IsAlive && Value.Item1?.id == id)
                    {
                        Rebind(fresh.Item2 != null ? fresh : Value);
                    }
                });
            },
            _ =>
            {
                if (IsAlive)
                {
                    SetClaimLoading(false);
                    RefreshStatusLook();
                }

                AppAccess.Current()?.GetModule<IWindowsManager>()?.Show<PopUpWindow, string>(ClaimFailedKey);
            });
    }

    /// <summary>The row bound again after a granted claim.</summary>
    protected virtual void Rebind((TConfig, TData) value) => SetUp(value);

    /// <summary>After a refused claim the button follows the record's status again.</summary>
    private void RefreshStatusLook()
    {
        if (claimButton != null && Value.Item1 != null && Value.Item2 != null)
        {
            claimButton.Interactable = Value.Item2.GetStatus(Value.Item1) == ProgressItemStatus.Completed;
        }
    }
}
