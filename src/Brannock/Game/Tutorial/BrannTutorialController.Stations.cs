/*
 * Turns events of the bound game's stations, funds and boosters, and of the idle-game module, into
 * tutorial steps. BindHandlers creates the delegates once, from the constructor; Bind puts them on
 * the active zone's objects and Unbind takes them off through the fields that remember those
 * objects. Supervisor prices come later through promises, and OfferHolds refuses a station until
 * its price is in. The handlers decide whether a step is due, while GoToStep has the last word and
 * ignores a step that is already current or lies before a reached checkpoint.
 */
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Model;

namespace Brannock.Core;

/// <summary>The rules on the live zone's stations, funds and boosters, and the idle-game module's zone and prestige events.</summary>
public partial class BrannTutorialController
{
    private readonly Action _onGameCreated;
    private readonly Action<ILink> _onZoneUnlocked;
    private readonly Action _onZoneChanged;
    private readonly Action<(ILink Zone, long Level)> _onPrestigeChanged;
    /// <summary>
    /// Filled by BindHandlers, which the constructor calls, hence the null-forgiving start values.
    /// The same instance must serve += and -=, because a lambda written out again at the removal
    /// would not equal the one subscribed.
    /// </summary>
    private Action _onFactoryPurchased = null!;
    private Action _onFactoryActivated = null!;
    private Action<IWorkerTransport> _onWorkerProduced = null!;
    private Action<IWorkerTransport> _onWorkerFinished = null!;
    private Action _onTransporterActivated = null!;
    private Action<BigNumber> _onUnloaded = null!;
    private Action _onWorkplaceActivated = null!;
    private ValueHanlder<bool> _onUpgradeAvailable = null!;
    private Action _onLeveledUp = null!;
    private ValueHanlder<BigNumber> _onFundsChanged = null!;
    private ValueHanlder<bool> _onFactoryAssigned = null!;
    private ValueHanlder<bool> _onTransporterAssigned = null!;
    private ValueHanlder<bool> _onWorkplaceAssigned = null!;
    private Action _onFactoryAbility = null!;
    private Action _onTransporterAbility = null!;
    private Action _onWorkplaceAbility = null!;
    private Action _onSecondFactoryPurchased = null!;
    private Action _onReloadBegin = null!;
    private Action<BoosterConfigLink> _onBoosterAdded = null!;
    private Action<Booster> _onBoosterActivated = null!;

    // What the handlers are on, so that the next game's binding takes them off again.
    private IFactory? _secondFactory;
    private ITransporter? _transporter;
    private IWorkplace? _workplace;
    private IFundsSource? _funds;
    private IBoosterManager? _boosters;
    /// <summary>
    /// Goes up by one at each Bind. A price asked for under 1 that arrives when this is 2 is
    /// ignored.
    /// </summary>
    private int _binding;

    // The stations whose supervisor price has arrived for this binding. Until it has, there is no offer: a price
    // counted as zero would put a buy step in front of the player at the first coin and skip the steps before it.
    private readonly HashSet<ISubordinate> _priced = new(ReferenceEqualityComparer.Instance);

    private void BindHandlers()
    {
        // Steps throws while the config is unset, and the constructor runs before GetInitPromise
        // sets it. The handlers therefore read it only when an event fires.
        var steps = (Func<BrannTutorialConfig>)(() => Steps);
        _onFactoryPurchased = () => GoToStep(steps().produceWorkforce);
        _onFactoryActivated = () => WhenCurrent(steps().produceWorkforce, steps().wait);
        _onWorkerProduced = worker =>
        {
            if (!IsAttained(steps().useTransporter))
            {
                // Removing first leaves a single subscription even when the same worker is
                // produced again before it has finished; removing a handler that is not there does
                // nothing.
                worker.OnFinished -= _onWorkerFinished;
                worker.OnFinished += _onWorkerFinished;
            }
        };
        _onWorkerFinished = worker =>
        {
            // The worker lets go at its first finish. The step is checked again below because
            // another worker may have brought the tutorial to useTransporter since this one was
            // produced.
            worker.OnFinished -= _onWorkerFinished;
            if (IsBound && !IsAttained(steps().useTransporter))
            {
                GoToStep(steps().useTransporter);
            }
        };
        _onTransporterActivated = () => WhenCurrent(steps().useTransporter, steps().wait);
        _onUnloaded = _ =>
        {
            if (!IsAttained(steps().work))
            {
                GoToStep(steps().work);
            }
        };
        _onWorkplaceActivated = () => WhenCurrent(steps().work, steps().wait);
        // Availability can also change while upgradeFactoryUI is current. That case is left out,
        // since upgradeFactory is the step that leads into the upgrade window and would take the
        // player back a step.
        _onUpgradeAvailable = available =>
        {
            // Only a bought factory: starting credits that cover the first level would otherwise put this step in
            // front of buying the factory at all, and skip every step before it.
            if (available && firstFactory is { Level: 0 } factory && factory.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased
                && !IsCurrent(steps().upgradeFactoryUI))
            {
                GoToStep(steps().upgradeFactory);
            }
        };
        _onLeveledUp = () => WhenCurrent(steps().upgradeFactoryUI, steps().wait);
        _onFundsChanged = _ => OnFundsChanged();
        // The station field is read when the event fires, not here, where it is still null. One
        // delegate therefore serves every later binding. The same holds for the next two.
        _onFactoryAssigned = assigned => OnAssigned(firstFactory, assigned, steps().useSupervisorAbilityFactory, () => factorySupervisorBought = true);
        _onTransporterAssigned = assigned => OnAssigned(_transporter, assigned, steps().useSupervisorAbilityTransporter, () => transporterSupervisorBought = true);
        _onWorkplaceAssigned = assigned => OnAssigned(_workplace, assigned, steps().useSupervisorAbilityWorkplace, () => workplaceSupervisorBought = true);
        _onFactoryAbility = () => GoToStep(steps().wait);
        _onTransporterAbility = () => GoToStep(steps().wait);
        // Unlike the other two abilities, which lead to the waiting step, this one opens the
        // booster part of the tutorial. Once openBoostersWindow is attained, a further activation
        // changes nothing.
        _onWorkplaceAbility = () =>
        {
            if (!IsAttained(steps().openBoostersWindow))
            {
                GoToStep(steps().openBoostersWindow);
            }
        };
        _onSecondFactoryPurchased = () => GoToStep(steps().boostersInventoryHud);
        _onReloadBegin = () => WhenCurrent(steps().changeBoss, steps().wait);
        _onBoosterAdded = _ => WhenCurrent(steps().freeShopItemTake, steps().useInventoryBooster);
        // Two routes meet here: a booster used after the inventory step leads to the checkpoint,
        // and one started from boostersWindowUI leads to waitForShop. The second check asks afresh
        // which step is current, so a move just made by the first counts.
        _onBoosterActivated = _ =>
        {
            if (IsAttained(steps().useInventoryBooster))
            {
                GoToStep(steps().gameCheckPoint);
            }

            WhenCurrent(steps().boostersWindowUI, steps().waitForShop);
        };
    }

    /// <summary>
    /// Lets an event move the tutorial only out of the step it answers. A transporter activated
    /// during the work step, for example, changes nothing.
    /// </summary>
    private void WhenCurrent(TutorialStepLink current, TutorialStepLink next)
    {
        if (IsCurrent(current))
        {
            GoToStep(next);
        }
    }

    /// <summary>Puts the handlers on the stations, funds and boosters of the game's active zone and asks the supervisor prices anew.</summary>
    private void Bind(IGame created)
    {
        // Handed to the price requests below, whose answers compare it with the field to learn
        // whether another Bind has happened meanwhile.
        var binding = ++_binding;
        game = created;
        zone = created.World.ActiveZone;
        firstFactory = zone.GetFactory(0);
        _secondFactory = zone.GetFactory(1);
        _transporter = zone.Transporter;
        _workplace = zone.Workplace;
        _funds = created.World.Funds;
        _boosters = zone.Boosters;

        if (firstFactory != null)
        {
            firstFactory.OnFactoryPurchased += _onFactoryPurchased;
            firstFactory.OnActivated += _onFactoryActivated;
            firstFactory.OnWorkerProduced += _onWorkerProduced;
            firstFactory.UpgradeController.UpgradeAvailable.OnValueChanged += _onUpgradeAvailable;
            firstFactory.UpgradeController.OnLeveledUp += _onLeveledUp;
            firstFactory.Supervisors.IsAssigned.OnValueChanged += _onFactoryAssigned;
            firstFactory.Supervisors.OnAbilityActivated += _onFactoryAbility;
            // Until the answer comes the factory is missing from _priced, so no buy step can be
            // offered for it, whatever the funds are.
            FetchPrice(firstFactory, binding, price => factorySupervisorPrice = price);
        }

        if (_secondFactory != null)
        {
            _secondFactory.OnFactoryPurchased += _onSecondFactoryPurchased;
        }

        _transporter.OnActivated += _onTransporterActivated;
        _transporter.OnUnloaded += _onUnloaded;
        _transporter.Supervisors.IsAssigned.OnValueChanged += _onTransporterAssigned;
        _transporter.Supervisors.OnAbilityActivated += _onTransporterAbility;
        FetchPrice(_transporter, binding, price => transporterSupervisorPrice = price);

        _workplace.OnActivated += _onWorkplaceActivated;
        _workplace.OnReloadBegin += _onReloadBegin;
        _workplace.Supervisors.IsAssigned.OnValueChanged += _onWorkplaceAssigned;
        _workplace.Supervisors.OnAbilityActivated += _onWorkplaceAbility;
        FetchPrice(_workplace, binding, price => workplaceSupervisorPrice = price);

        _funds.Amount.OnValueChanged += _onFundsChanged;
        _boosters.OnBoosterAddedToInventory += _onBoosterAdded;
        _boosters.OnBoosterActivated += _onBoosterActivated;
    }

    /// <summary>
    /// Works from the remembered fields rather than from the game, whose active zone may be another
    /// by now. Before the first Bind, or on a second call, the fields are null and each block is
    /// skipped. The game and zone fields are left for Bind to overwrite, so IsBound stays true
    /// between two games.
    /// </summary>
    private void Unbind()
    {
        if (firstFactory != null)
        {
            firstFactory.OnFactoryPurchased -= _onFactoryPurchased;
            firstFactory.OnActivated -= _onFactoryActivated;
            firstFactory.OnWorkerProduced -= _onWorkerProduced;
            firstFactory.UpgradeController.UpgradeAvailable.OnValueChanged -= _onUpgradeAvailable;
            firstFactory.UpgradeController.OnLeveledUp -= _onLeveledUp;
            firstFactory.Supervisors.IsAssigned.OnValueChanged -= _onFactoryAssigned;
            firstFactory.Supervisors.OnAbilityActivated -= _onFactoryAbility;
        }

        if (_secondFactory != null)
        {
            _secondFactory.OnFactoryPurchased -= _onSecondFactoryPurchased;
        }

        if (_transporter != null)
        {
            _transporter.OnActivated -= _onTransporterActivated;
            _transporter.OnUnloaded -= _onUnloaded;
            _transporter.Supervisors.IsAssigned.OnValueChanged -= _onTransporterAssigned;
            _transporter.Supervisors.OnAbilityActivated -= _onTransporterAbility;
        }

        if (_workplace != null)
        {
            _workplace.OnActivated -= _onWorkplaceActivated;
            _workplace.OnReloadBegin -= _onReloadBegin;
            _workplace.Supervisors.IsAssigned.OnValueChanged -= _onWorkplaceAssigned;
            _workplace.Supervisors.OnAbilityActivated -= _onWorkplaceAbility;
        }

        if (_funds != null)
        {
            _funds.Amount.OnValueChanged -= _onFundsChanged;
        }

        if (_boosters != null)
        {
            _boosters.OnBoosterAddedToInventory -= _onBoosterAdded;
            _boosters.OnBoosterActivated -= _onBoosterActivated;
        }

        UnbindMap();
        // The price fields keep their old numbers; emptying this set is what stops OfferHolds from
        // using them before the new answers arrive.
        _priced.Clear();
        firstFactory = null;
        _secondFactory = null;
        _transporter = null;
        _workplace = null;
        _funds = null;
        _boosters = null;
    }

    /// <summary>A price arriving after the next game's binding belongs to stations that are gone and is dropped.</summary>
    private void FetchPrice(ISubordinate station, int binding, Action<BigNumber> store) =>
        station.Supervisors.GetPrice().Then(price =>
        {
            if (binding == _binding)
            {
                // Storing a price does not itself start a buy step. The offer is looked at on the
                // next change of funds or when a supervisor window is shown or hidden.
                store(price);
                _priced.Add(station);
            }
        });

    /// <summary>
    /// The set is asked first, so a price field that was not yet filled is never compared with the
    /// funds. The rest is judged live at each call: the same station can pass now and fail after
    /// the funds drop or a supervisor is assigned.
    /// </summary>
    private bool OfferHolds(ISubordinate station, BigNumber price) => _priced.Contains(station) && IsSupervisorBuyStepIsAvailable(station, price);

    private void OnFundsChanged()
    {
        var steps = Steps;
        // While the step inside the supervisor window is current, a change of funds neither
        // switches to another station's offer nor withdraws this one.
        if (!IsCurrent(steps.buySupervisorUI))
        {
            // The first offer that holds wins, in the order factory, transporter, workplace. With
            // funds of 100, a factory price of 80 and a transporter price of 50, both are
            // affordable and the factory's step is taken.
            if (firstFactory != null && !factorySupervisorBought && OfferHolds(firstFactory, factorySupervisorPrice))
            {
                GoToStep(steps.buySupervisor);
            }
            else if (_transporter != null && !transporterSupervisorBought && OfferHolds(_transporter, transporterSupervisorPrice))
            {
                GoToStep(steps.buySupervisorTransporter);
            }
            else if (_workplace != null && !workplaceSupervisorBought && OfferHolds(_workplace, workplaceSupervisorPrice))
            {
                GoToStep(steps.buySupervisorWorkforce);
            }
            else if (IsCurrent(steps.buySupervisor) || IsCurrent(steps.buySupervisorTransporter) || IsCurrent(steps.buySupervisorWorkforce))
            {
                // No offer holds any more, for example when spending took the funds from 100 to 30
                // against a price of 80, so the pending buy step is withdrawn.
                GoToStep(steps.wait);
            }
        }

        // Either a second zone (index 1) or a first prestige within reach sends the player to the
        // map. When both hold, the second request finds openMap current and GoToStep ignores it.
        if (IsAttained(steps.gameCheckPoint) && CanAffordNewZone(1))
        {
            GoToStep(steps.openMap);
        }

        if (IsAttained(steps.gameCheckPoint) && CanLearnPrestige())
        {
            GoToStep(steps.openMap);
        }
    }

    private void OnAssigned(ISubordinate? station, bool assigned, TutorialStepLink abilityStep, Action markBought)
    {
        if (station == null)
        {
            return;
        }

        // The bought flag is set only along with this move. In the other cases the buy step is
        // still held back while a supervisor is assigned, because IsSupervisorBuyStepIsAvailable
        // checks that itself.
        if (assigned && !IsAttained(abilityStep) && !station.Supervisors.IsAnyAbilityActive())
        {
            GoToStep(abilityStep);
            markBought();
        }

        // With the supervisor taken off there is no ability left to use, so a hint asking for it
        // gives way to waiting.
        if (!assigned && IsCurrent(abilityStep))
        {
            GoToStep(Steps.wait);
        }
    }

    private void OnZoneUnlocked(ILink unlocked)
    {
        // Which zone was unlocked does not matter; the first unlock leads to selectZone and later
        // ones find it attained.
        if (!IsAttained(Steps.selectZone))
        {
            GoToStep(Steps.selectZone);
        }
    }

    private void OnZoneChanged()
    {
        // When a prestige can already be learned the step is left alone, so that the map and
        // prestige rules can carry on from it.
        if (IsAttained(Steps.enterTheZone) && !CanLearnPrestige())
        {
            GoToStep(Steps.waitAfterCheckpoint);
        }
    }

    /// <summary>Any zone's first prestige ends the tutorial; the module raises it whichever game controller is live.</summary>
    private void OnPrestigeChanged((ILink Zone, long Level) change)
    {
        if (!IsTutorialCompleted())
        {
            ForceComplete();
        }
    }

    /// <summary>
    /// Compares link paths, so two different objects for one zone still match. A missing zone or
    /// link gives false, even when both are missing; OnSelectedZone then treats the selection as
    /// another zone.
    /// </summary>
    private static bool SameZone(Zone? a, Zone? b) => a?.link != null && b?.link != null && a.link.GetPath() == b.link.GetPath();
}
