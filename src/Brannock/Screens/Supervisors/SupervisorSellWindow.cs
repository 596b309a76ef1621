using Engine;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// Sells a bought supervisor: for half its price at once, or for the full price after a rewarded ad. One sale at a
/// time: while one is on its way (the ad, then the manager's sale) both offers are ignored, so a double tap sells once.
/// </summary>
public class SupervisorSellWindow : WindowWithArgs<SupervisorSellWindow.Args>
{
    public const string FullPricePlacement = "supervisor_sell_full_price";
    public const float Penalty = 0.5f;

    public SupervisorButtonPanel? supervisorView;

    public FundsPriceView? originalPrice;

    public FundsPriceView? partialSellPrice;

    private bool _selling;

    /// <summary>A sale (or the ad that leads to one) is on its way.</summary>
    public bool Selling => _selling;

    /// <summary>Half the price, as the sale offer shows it: rounded up below 10000, truncated from there on.</summary>
    public static BigNumber HalfPrice(BigNumber price) => price.Value.MultiplyByFloat(Penalty, 1000);

    public override void OnStartShowing(Args arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        base.OnStartShowing(arguments);
        _selling = false;
        supervisorView?.SetUp((arguments.manager, arguments.link));
        var supervisor = arguments.link.Value;
        if (supervisor == null)
        {
            EngineLog.LogError("Supervisor " + arguments.link + " cannot be sold: it does not load.");
            return;
        }

        originalPrice?.Init(supervisor.price, arguments.manager.FundsSource, OnSellForOriginalPriceClick);
        partialSellPrice?.Init(HalfPrice(supervisor.price), arguments.manager.FundsSource, OnSellWithPenaltyClick);
    }

    public void OnSellWithPenaltyClick()
    {
        if (!BeginSale())
        {
            return;
        }

        Sell(Penalty);
    }

    public void OnSellForOriginalPriceClick()
    {
        if (!BeginSale())
        {
            return;
        }

        var ads = AppAccess.Current()?.GetModule<IAdsManager>();
        if (ads == null)
        {
            EngineLog.LogWarning("No ads module: the full-price sale is not offered.");
            _selling = false;
            return;
        }

        ads.ShowRewardedWithLoadingWindow(FullPricePlacement).Then(
            watched =>
            {
                if (watched)
                {
                    Sell(0f);
                }
                else
                {
                    _selling = false;
                }
            },
            e =>
            {
                EngineLog.LogWarning("The rewarded ad for a full-price sale failed: " + e.Message);
                _selling = false;
            });
    }

    private bool BeginSale()
    {
        if (_selling || Arguments == null)
        {
            return false;
        }

        _selling = true;
        return true;
    }

    private void Sell(float penalty)
    {
        var args = Arguments;
        args.manager.Sell(args.link, penalty).Then(
            () =>
            {
                _selling = false;
                OnSell();
            },
            e =>
            {
                EngineLog.LogError("Selling supervisor " + args.link + " failed: " + e.Message);
                _selling = false;
            });
    }

    private void OnSell()
    {
        Arguments.onSell?.Invoke();
        Hide();
    }

    /// <summary>What to sell, through which slot, and what to run after the sale.</summary>
    public sealed class Args
    {
        public Args(ISupervisorsManager manager, SupervisorLink link, Action? onSell)
        {
            this.manager = manager;
            this.link = link;
            this.onSell = onSell;
        }

        public ISupervisorsManager manager;

        public SupervisorLink link;

        public Action? onSell;
    }
}
