/*
 * Turns a factory event of the active zone into a raised offer flag. OnInit finds the idle-game
 * module and follows its zone changes; each change moves the factory subscription from the old
 * zone to the new one. A factory event then ends in Check, which compares zone and position before
 * it sets the flag.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

/// <summary>Offers its offer when the factory at a position of the active zone is unlocked or bought.</summary>
public class FactoryAppearHandler : OfferAppearHandler
{
    /// <summary>Empty: any zone.</summary>
    public ZoneConfigLink zone = new();

    /// <summary>
    /// Compared with the factory's OrderIndex, so the first factory is 0.
    /// </summary>
    public int factoryIndex;

    public Action action = Action.Purchase;

    [NonSerialized]
    public IIdleGameModule? idleModule;

    /// <summary>
    /// The zone whose events are subscribed to, kept so that a zone change can detach from it.
    /// </summary>
    [NonSerialized]
    private IZone? _followed;

    public enum Action
    {
        Unlock = 0,
        Purchase = 1,
    }

    public override void OnInit(IShopManager shop)
    {
        idleModule = AppAccess.Current()?.GetModule<IIdleGameModule>();
        if (idleModule == null)
        {
            Engine.EngineLog.LogError("The factory offer has no idle-game module to follow");
            return;
        }

        // Removing first keeps a single subscription when OnInit runs again.
        idleModule.OnZoneChanged -= IdleModule_OnZoneChanged;
        idleModule.OnZoneChanged += IdleModule_OnZoneChanged;
        IdleModule_OnZoneChanged();
    }

    private void IdleModule_OnZoneChanged()
    {
        // Before the first game there is no zone yet; the next zone change brings one.
        if (idleModule?.GetGameController<IGame>()?.World?.ActiveZone is not { } active)
        {
            return;
        }

        // Both events are detached whatever the action is, so a zone that is no longer active
        // cannot raise the offer.
        if (_followed != null)
        {
            _followed.OnFactoryPurchased -= ActiveZone_OnFactoryPurchased;
            _followed.OnFactoryUnlocked -= ActiveZone_OnFactoryUnlocked;
        }

        _followed = active;
        switch (action)
        {
            case Action.Purchase:
                active.OnFactoryPurchased -= ActiveZone_OnFactoryPurchased;
                active.OnFactoryPurchased += ActiveZone_OnFactoryPurchased;
                break;
            case Action.Unlock:
                active.OnFactoryUnlocked -= ActiveZone_OnFactoryUnlocked;
                active.OnFactoryUnlocked += ActiveZone_OnFactoryUnlocked;
                break;
        }
    }

    private void ActiveZone_OnFactoryUnlocked(IFactory factory) => Check(factory);

    private void ActiveZone_OnFactoryPurchased(IFactory factory) => Check(factory);

    private void Check(IFactory factory)
    {
        if (IsZoneValid() && factory.OrderIndex == factoryIndex)
        {
            shouldBeOffered.SetValue(true);
        }
    }

    /// <summary>
    /// Links are compared by path, so two link objects naming the same zone match.
    /// </summary>
    private bool IsZoneValid() => !zone.HasValue || idleModule?.GetActiveZone()?.GetPath() == zone.GetPath();
}
