using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// The shop's boosters of the day: the booster manager's random offer with the time until it changes. It follows the
/// clock only while visible; when the time is up the manager renews the offer and the new boosters are laid out.
/// </summary>
public class RandomBoostersSection : ShopSectionPanel
{
    public RichText? timer;

    /// <summary>The manager whose random offer is shown; the running game's when none is given.</summary>
    public IBoosterManager? boosterManager;
    private ClockTicks? _ticks;

    public override void Init()
    {
        try
        {
            boosterManager ??= AppAccess.Current()?.GetModule<IIdleGameModule>()?.GetCurrentBoosterManager();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            EngineLog.LogWarning("The random boosters need a running game: " + e.Message);
        }

        if (IsActiveAndEnabled)
        {
            Follow();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Follow();
    }

    protected override void OnDisable()
    {
        _ticks?.Leave();
        base.OnDisable();
    }

    private void Follow()
    {
        if (boosterManager == null)
        {
            return;
        }

        _ticks ??= new ClockTicks(OnTick);
        _ticks.Follow();
        LayOut();
        OnTick(AppAccess.Current()?.Clock?.Now.Value ?? 0);
    }

    private void LayOut() => shopItemsSet?.SetUp<BoosterShopItemView, ShopItemLink>(boosterManager!.GetRandomBoosters().ToList());

    private void OnTick(long now)
    {
        if (boosterManager == null)
        {
            return;
        }

        var seconds = boosterManager.GetTimeUntilRandomBoostersChange();
        if (seconds > 0)
        {
            if (timer != null)
            {
                timer.Text = seconds.ToTimerString();
            }

            return;
        }

        boosterManager.CheckExpiredBoosters();
        LayOut();
    }
}
