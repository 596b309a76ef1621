/*
 * Turns the active boosters of a manager into a list of rows that reads like a calculation.
 * Showing the window stores the manager, subscribes to its expiry event and feeds the rows from
 * GetOperations into the item set. When a booster expires, the handler runs the same showing path
 * again, so the rows and the result are computed afresh from the manager.
 */
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// How the running boosters make up the income multiplier, written out as a sum and a product: the additive boosters
/// added up, then the permanent and the timed multipliers, each row with its booster's time left, and the result.
/// The list is built again whenever a booster expires.
/// </summary>
public class BoostersInfoWindow : WindowWithArgs<IBoosterManager>
{
    public const string SubtotalKey = "#chipboost";
    public const string IncomeKey = "#income";

    public BoosterTargetLink boosterTarget = new();

    public ElementSet? itemsSet;

    private IBoosterManager? _manager;

    public override void OnStartShowing(IBoosterManager arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        base.OnStartShowing(arguments);
        // The window may be shown again, by a caller or by its own expiry handler, so the former
        // subscription goes first. Otherwise each showing would add one more handler.
        if (_manager != null)
        {
            _manager.OnBoosterExpired -= OnBoosterExpired;
        }

        _manager = arguments;
        _manager.OnBoosterExpired += OnBoosterExpired;
        if (itemsSet == null)
        {
            return;
        }

        if (arguments.GetTotalMultiplier(boosterTarget) <= 0)
        {
            itemsSet.Clear();
            return;
        }

        itemsSet.SetUp<BoosterOperationView, BoosterSign>(GetOperations());
    }

    /// <summary>
    /// An iterator, so nothing is read from the manager until the rows are enumerated. Rows come
    /// out in reading order while m carries the running result: the sum first, then the permanent
    /// and the timed factors.
    /// </summary>
    public IEnumerable<BoosterSign> GetOperations()
    {
        if (_manager is not { } manager)
        {
            yield break;
        }

        var localization = AppLocalization.Current;
        // Starting at 1 leaves the products unchanged when there are no additive boosters.
        var m = 1f;
        var additive = manager.GetActiveBoosters(BoosterType.Temporary, BoosterOperation.Addition, boosterTarget).ToList();
        for (var k = 0; k < additive.Count; k++)
        {
            var booster = additive[k];
            var config = manager.TryGetConfig(booster.link);
            yield return new BoosterSign(null, Overview(config), manager.GetExpirationTimeStamp(booster.link));
            if (k < additive.Count - 1)
            {
                yield return new BoosterSign("+", null, BoosterSign.NoTime);
            }

            // The first additive booster replaces the starting 1 with 0, so the sum holds only the
            // boosters: 2 and 3 give 5, not 6, and a permanent factor of 2 then makes 10.
            if (k == 0)
            {
                m = 0f;
            }

            // A missing config adds 0 here and multiplies by 1 further down, so it leaves the
            // result as it is.
            m += config?.multiplier ?? 0;
        }

        var permanent = manager.GetActiveBoosters(BoosterType.Permanent, BoosterOperation.Multiplication, boosterTarget).ToList();
        if (permanent.Count >= 1)
        {
            // The subtotal closes the sum, so it is written only when there was one.
            if (additive.Count > 0)
            {
                yield return new BoosterSign("=", localization.GetText(SubtotalKey, m), BoosterSign.NoTime);
            }

            yield return new BoosterSign("x", null, BoosterSign.NoTime);
            for (var k = 0; k < permanent.Count; k++)
            {
                var config = manager.TryGetConfig(permanent[k].link);
                yield return new BoosterSign(null, Overview(config), BoosterSign.Never);
                m *= config?.multiplier ?? 1;
                if (k < permanent.Count - 1)
                {
                    yield return new BoosterSign("x", null, BoosterSign.NoTime);
                }
            }
        }

        var timed = manager.GetActiveBoosters(BoosterType.Temporary, BoosterOperation.Multiplication, boosterTarget).ToList();
        if (timed.Count > 0)
        {
            yield return new BoosterSign("=", localization.GetText(SubtotalKey, m), BoosterSign.NoTime);
            foreach (var booster in timed)
            {
                var config = manager.TryGetConfig(booster.link);
                yield return new BoosterSign("x", null, BoosterSign.NoTime);
                yield return new BoosterSign(null, Overview(config), manager.GetExpirationTimeStamp(booster.link));
                m *= config?.multiplier ?? 1;
            }
        }

        // An empty row that sets the final result apart from the calculation.
        yield return new BoosterSign(null, null, BoosterSign.NoTime);
        yield return new BoosterSign("=", localization.GetText(IncomeKey, m), BoosterSign.NoTime);
    }

    /// <summary>
    /// A null title is shown by the row as an empty label.
    /// </summary>
    private static string? Overview(BoosterConfig? config) => config == null ? null : AppLocalization.Current.GetText(config.OverviewDescKey);

    private void OnBoosterExpired(Booster booster)
    {
        if (IsAlive && _manager != null)
        {
            // Goes through the full showing path, which also swaps the subscription, so the
            // handler stays attached once.
            OnStartShowing(_manager);
        }
    }
}
