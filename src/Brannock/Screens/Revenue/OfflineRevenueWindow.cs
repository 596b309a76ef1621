using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>
/// What the current zone earned while the player was away, and for how long; the answer is true when the revenue is
/// to be doubled. Only a watched ad answers true: every other way out of the window (close button, back key, the
/// collect button, being hidden by anything) answers false, once, so the opener claims the revenue once, single.
/// </summary>
[AddrSingleton]
public class OfflineRevenueWindow : ChoiceWindow<(BigNumber, FundsSourceLink, long)>
{
    public const string Placement = "double_offline_revenue";

    public FundsAmountIcon? amountText;

    public RichText? durationText;

    public Button? doubleRewardButton;

    /// <summary>Takes the revenue as it is: the same answer as the close button.</summary>
    public Button? collectButton;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        doubleRewardButton?.OnClick.AddListener(OnDoubleRewardClick);
        collectButton?.OnClick.AddListener(HandleCloseButtonClick);
    }

    public override void OnStartShowing((BigNumber, FundsSourceLink, long) arguments)
    {
        base.OnStartShowing(arguments);
        var (amount, funds, seconds) = arguments;
        amountText?.SetUp((amount, funds));
        if (durationText != null)
        {
            durationText.Text = seconds.ToDurationString(AppLocalization.Current);
        }
    }

    public void OnDoubleRewardClick()
    {
        if (Resolved)
        {
            return;
        }

        if (AppAccess.Current()?.GetModule<IAdsManager>() is not { } ads)
        {
            EngineLog.LogError("No ads module: the offline revenue cannot be doubled.");
            return;
        }

        var result = Result;
        ads.ShowRewardedWithLoadingWindow(Placement).Done(watched =>
        {
            // An ad that ends after the window was answered (closed meanwhile, or shown again) changes nothing.
            if (!watched || Resolved || !ReferenceEquals(result, Result))
            {
                return;
            }

            Resolve(true);
            Hide();
        });
    }
}
