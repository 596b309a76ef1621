/*
 * Builds the content and the fakes that supervisor tests run on. The base fixture's constructor
 * registers abilities, skins, a template and supervisors under links, and its helpers assemble
 * stations and bought supervisors from them. A station wraps the real supervisors manager around a
 * slot, a roster, a pool and the fixture's clock. Tests drive that manager, advance the clock, and
 * then read what the counting handler, the fake view and the clock have recorded. Construction
 * order matters, since later assets hold links made by earlier steps.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Upgrades;
using Plinth.Core.Supervisors;
using Plinth.Core.Views;

namespace Plinth.Tests.Economy;

/// <summary>
/// Abilities, skins, families, a factory template and shared supervisors as preloaded content, gold to pay with, and
/// an application clock at 1000 that moves only when the test moves it.
/// </summary>
public abstract class SupervisorTest : EconomyTest
{
    /// <summary>
    /// The steps depend on one another. Handler must exist before Handled takes it, the families
    /// before the supervisors, and the views before the skins. MakeTemplate reads Speed, Cheap,
    /// Handled, Ann and Bob from the properties, so FactoryTemplate has to come after all five;
    /// moved earlier, it would store null links.
    /// </summary>
    protected SupervisorTest()
    {
        Time = new CountingClock(1000);
        App.Clock = Time;
        Gold = Currency("Funds/Gold", initial: 1_000_000);
        Handler = Asset<AbilityHandlerLink>("Abilities/Handler", DataAsset.CreateInstance<CountingHandler>());
        Speed = Asset<AbilityLink>("Abilities/Speed", MakeAbility(duration: 30, cooldown: 300, power: 50));
        Handled = Asset<AbilityLink>("Abilities/Handled", MakeAbility(duration: 30, cooldown: 300, power: 7, handler: Handler));
        Cheap = Asset<AbilityLink>("Abilities/Cheap", MakeAbility(duration: 10, cooldown: 20, power: 25));
        Factories = Asset<SupervisorFamilyLink>("Families/Factories", DataAsset.CreateInstance<SupervisorFamily>());
        Transporters = Asset<SupervisorFamilyLink>("Families/Transporters", DataAsset.CreateInstance<SupervisorFamily>());
        AnnView = Content.Template<ViewLink>("Views/Ann", () => SupervisorViewObject("Ann"));
        BobView = Content.Template<ViewLink>("Views/Bob", () => SupervisorViewObject("Bob"));
        Ann = Asset<SupervisorSkinLink>("Skins/Ann", Skin(female: true, AnnView));
        Bob = Asset<SupervisorSkinLink>("Skins/Bob", Skin(female: false, BobView));
        Lucky = Asset<PerkLink>("Perks/Lucky", DataAsset.CreateInstance<Perk>());
        FactoryTemplate = Asset<SupervisorTemplateLink>("Templates/Factories", MakeTemplate(Factories, 100, 3f));
        Ace = Asset<SupervisorLink>("Supervisors/Ace", Shared(Factories, Speed, Lucky));
        Duke = Asset<SupervisorLink>("Supervisors/Duke", Shared(Factories, Cheap, null));
        Pilot = Asset<SupervisorLink>("Supervisors/Pilot", Shared(Transporters, Speed, null));
        ZoneA = Link.Create<Link>("Zones/A");
        ZoneB = Link.Create<Link>("Zones/B");
        // A fixed seed makes the draws that go through this helper repeat from run to run, so a
        // test can rely on what it rolled.
        ExtentionMethods.SeedRandom(7);
    }

    protected CountingClock Time { get; }

    protected FundsSourceLink Gold { get; }

    protected AbilityHandlerLink Handler { get; }

    protected AbilityLink Speed { get; }

    protected AbilityLink Handled { get; }

    protected AbilityLink Cheap { get; }

    protected SupervisorFamilyLink Factories { get; }

    protected SupervisorFamilyLink Transporters { get; }

    protected ViewLink AnnView { get; }

    protected ViewLink BobView { get; }

    protected SupervisorSkinLink Ann { get; }

    protected SupervisorSkinLink Bob { get; }

    protected PerkLink Lucky { get; }

    protected SupervisorTemplateLink FactoryTemplate { get; }

    protected SupervisorLink Ace { get; }

    protected SupervisorLink Duke { get; }

    protected SupervisorLink Pilot { get; }

    protected Link ZoneA { get; }

    protected Link ZoneB { get; }

    /// <summary>
    /// Read through the link on each call, so it shows the gold left at that moment; the starting
    /// amount is 1,000,000.
    /// </summary>
    protected BigNumber Balance => Gold.Value!.Amount.Value;

    /// <summary>
    /// The cast holds because the constructor registers a CountingHandler under this link;
    /// registering another handler type there would make it throw.
    /// </summary>
    protected CountingHandler Counting => (CountingHandler)Handler.Value!;

    /// <summary>Moves the application clock to <paramref name="now"/> one second at a time, as the clock module ticks.</summary>
    protected void MoveTo(long now)
    {
        // From 1000, MoveTo(1003) raises the change three times, with 1001, 1002 and 1003. A
        // target at or before the current time leaves the loop unentered, so this helper cannot
        // turn the clock back.
        while (Time.Now.Value < now)
        {
            Time.AddOffset(1);
        }
    }

    protected static Ability MakeAbility(int duration, int cooldown, int power, AbilityHandlerLink? handler = null)
    {
        var ability = DataAsset.CreateInstance<Ability>();
        // Each stat gets a single entry, for level 1, which is the level the fixture's own
        // supervisors carry.
        ability.duration.stats.Add(new IntStat.Stat { level = 1, value = duration });
        ability.cooldown.stats.Add(new IntStat.Stat { level = 1, value = cooldown });
        ability.power.stats.Add(new IntStat.Stat { level = 1, value = power });
        // The icon's path is built from the duration alone, so Speed and Handled, both lasting 30,
        // share "Icons/30", while Cheap gets "Icons/10".
        ability.icon = Link.Create<SpriteLink>("Icons/" + duration);
        // Without a handler the field keeps whatever the new asset starts with, rather than being
        // overwritten with null.
        if (handler != null)
        {
            ability.handler = handler;
        }

        return ability;
    }

    /// <summary>
    /// Takes the first ability, the pool and the skins from the fixture's properties, so a derived
    /// test may call it freely once the base constructor has run.
    /// </summary>
    protected SupervisorTemplate MakeTemplate(SupervisorFamilyLink family, int basePrice, float multiplier)
    {
        var template = DataAsset.CreateInstance<SupervisorTemplate>();
        template.family = family;
        template.basePrice = basePrice;
        template.priceMultiplier = multiplier;
        template.firstAbility = Speed;
        template.abilitiesPool = [Cheap, Handled];
        // Each level is paired with its own skin, level 2 with Bob and level 3 with Ann, so a test
        // can tell from the skin which entry was rolled. The last entry's chance is 1.
        template.levelsPool =
        [
            new SupervisorTemplate.LevelRoll { level = 2, chance = 0.5f, skin = Bob },
            new SupervisorTemplate.LevelRoll { level = 3, chance = 1f, skin = Ann },
        ];
        template.enableGender = true;
        template.femaleNamePool = ["#ann"];
        template.maleNamePool = ["#bob"];
        template.namesPool = ["#any"];
        template.lastNamesPool = ["#smith"];
        return template;
    }

    /// <summary>A station of the factory family (or another template) with its own slot over the given records.</summary>
    protected SupervisedStation Factory(SharedSupervisorsManager roster, SupervisorsPool pool, SubordinateState? slot = null, Link? zone = null, SupervisorTemplateLink? template = null) =>
        new(template ?? FactoryTemplate, Gold.Value!, zone ?? ZoneA, roster, pool, slot ?? new SubordinateState(), Time);

    /// <summary>A bought supervisor kept in the save under a generated link, as a purchase leaves it.</summary>
    protected SupervisorLink Bought(SupervisorsPool pool, int price, SupervisorSkinLink? skin = null)
    {
        var supervisor = DataAsset.CreateInstance<Supervisor>();
        supervisor.price = price;
        supervisor.level = 1;
        supervisor.ability = Speed;
        supervisor.family = Factories;
        supervisor.skin = skin ?? Ann;
        // A new link for each call keeps two purchases apart even when price and skin are equal.
        var link = Link.Generate<SupervisorLink>();
        // The supervisor is stored under its link before the pool lists that link, so a reader of
        // the pool can already resolve it.
        Storage.Save(supervisor, link);
        pool.supervisors.Add(link);
        // The ability record names the supervisor as its owner, which ties the record to this
        // purchase; the pool would otherwise list a supervisor without any ability state.
        pool.abilityState.abilities.Add(new AbilityState { owner = link, ability = Speed });
        return link;
    }

    /// <summary>
    /// Waits for a promise by stepping the engine, at most ten frames of 1/60 second. A rejected
    /// promise also ends the loop and then fails the assertion, as does one still pending after the
    /// tenth frame.
    /// </summary>
    protected T Value<T>(IPromise<T> promise)
    {
        for (var i = 0; i < 10 && promise.CurrentState == PromiseState.Pending; i++)
        {
            Step(1, 1f / 60f);
        }

        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
        var value = default(T);
        // The value is returned on the next line, so this relies on Done calling back at once for
        // a promise already resolved.
        promise.Done(v => value = v);
        return value!;
    }

    private static SceneObject SupervisorViewObject(string name)
    {
        var root = new SceneObject(name);
        // The recording view sits on the template object itself, so the views spawned for Ann and
        // Bob keep a log of their calls.
        root.AddComponent<FakeSupervisorView>();
        return root;
    }

    private static SupervisorSkin Skin(bool female, ViewLink view)
    {
        var skin = DataAsset.CreateInstance<SupervisorSkin>();
        skin.isFemale = female;
        skin.view = view;
        return skin;
    }

    private static Supervisor Shared(SupervisorFamilyLink family, AbilityLink ability, PerkLink? perk)
    {
        var supervisor = DataAsset.CreateInstance<Supervisor>();
        supervisor.isShared = true;
        supervisor.level = 1;
        supervisor.price = 5000;
        supervisor.family = family;
        supervisor.ability = ability;
        // A null perk leaves the field at the asset's own default, which is how Duke and Pilot are
        // made; Ace gets Lucky.
        if (perk != null)
        {
            supervisor.perk = perk;
        }

        return supervisor;
    }
}

/// <summary>A station: its template and title, and its supervisor slot, built as the station controllers build it.</summary>
public sealed class SupervisedStation : ISubordinate, IDisposable
{
    private readonly SupervisorTemplateLink _template;

    public SupervisedStation(SupervisorTemplateLink template, IFundsSource funds, Link zone, SharedSupervisorsManager roster, SupervisorsPool pool, SubordinateState slot, IClock clock)
    {
        _template = template;
        Slot = slot;
        // The manager receives this station before the constructor has ended. The template and the
        // slot are therefore assigned first, so that a call back into the station finds them set.
        Manager = new SupervisorsManager(funds, zone, roster, pool, slot, this, clock);
    }

    public SubordinateState Slot { get; }

    public SupervisorsManager Manager { get; }

    public string SupervisorsTitle => "#factory_supervisors";

    public ISupervisorsManager Supervisors => Manager;

    public SupervisorTemplateLink GetSupervisorTemplate() => _template;

    /// <summary>
    /// Only the manager is disposed. The roster, the pool and the slot were handed in and stay with
    /// the caller, who may build another station over them.
    /// </summary>
    public void Dispose() => Manager.Dispose();
}

/// <summary>An effect handler that counts what it is told.</summary>
[PrewarmAsset]
public sealed class CountingHandler : DataAsset, IAbilityHandler
{
    /// <summary>
    /// The empty delegate keeps the event from being null, so HandleStart can raise it with no
    /// subscriber.
    /// </summary>
    public event Action OnAbilityStarted = delegate { };

    public event Action OnAbilityEnded = delegate { };

    public List<(long Power, long EndTime)> Starts { get; } = new();

    public int Ends { get; private set; }

    public void HandleStart(long power, long endTime)
    {
        // Recorded before the event is raised, so a subscriber that looks at Starts finds this
        // start already in it.
        Starts.Add((power, endTime));
        OnAbilityStarted();
    }

    public void HandleEnd()
    {
        // Counted first for the same reason: a subscriber to the end event sees the new total.
        Ends++;
        OnAbilityEnded();
    }
}

/// <summary>A supervisor's world view that records what it is told.</summary>
public sealed class FakeSupervisorView : View, ISupervisorView
{
    /// <summary>
    /// One list for every kind of call, so a test can check their order as well as their number.
    /// </summary>
    public List<string> Calls { get; } = new();

    public Supervisor? Supervisor { get; private set; }

    public void Init(Supervisor controller)
    {
        Supervisor = controller;
        Calls.Add("init");
    }

    public void OnAbilityActivated() => Calls.Add("activated");

    public void OnAbilityDeactivated() => Calls.Add("deactivated");

    /// <summary>Recorded once the view has shown a supervisor: a new pool hands each new view back once.</summary>
    public override void ReturnToPool()
    {
        // Supervisor is set by Init and not cleared here, so after the first Init each later
        // return is recorded, even without a new Init in between.
        if (Supervisor != null)
        {
            Calls.Add("returned");
        }

        base.ReturnToPool();
    }
}

/// <summary>An application clock that counts the handlers following its time.</summary>
public sealed class CountingClock : DummyModule, IClock
{
    private readonly CountingNow _now;

    public CountingClock(long now) => _now = new CountingNow(now);

    public IStatefulEvent<long> Now => _now;

    public int Handlers => _now.Handlers;

    /// <summary>
    /// Moves the time in a single jump with one notification, whatever the size of the offset; a
    /// negative offset moves it back.
    /// </summary>
    public void AddOffset(long offset) => _now.Set(_now.Value + offset);

    /// <summary>
    /// Already resolved with the time at the moment of the call; later moves of the clock do not
    /// change a promise handed out earlier.
    /// </summary>
    public IPromise<long> GetUnixNow() => Promise<long>.Resolved(_now.Value);

    public IPromise<DateTime> GetNow() => Promise<DateTime>.Resolved(DateTimeOffset.FromUnixTimeSeconds(_now.Value).UtcDateTime);

    /// <summary>
    /// Not clamped at zero: at time 1000 a stamp of 1030 gives 30, and at 1040 the same stamp gives
    /// -10.
    /// </summary>
    public long GetSecondsLeft(long timeStamp) => timeStamp - _now.Value;

    /// <summary>
    /// Holds the time and keeps its own subscriber count through custom event accessors, so that a
    /// test can see whether disposed objects have let go of the clock.
    /// </summary>
    private sealed class CountingNow : IStatefulEvent<long>
    {
        private ValueHanlder<long>? _changed;

        public CountingNow(long value) => Value = value;

        public event ValueHanlder<long>? OnValueChanged
        {
            add
            {
                _changed += value;
                Handlers++;
            }

            remove
            {
                // The check has to come before the removal, while the handler can still be found
                // in the list. Removing a handler that was not subscribed leaves the count alone,
                // so a double unsubscribe cannot push it below the true number.
                if (value != null && _changed?.GetInvocationList().Contains(value) == true)
                {
                    Handlers--;
                }

                _changed -= value;
            }
        }

        /// <summary>
        /// Subscribers to the delta event are not part of Handlers.
        /// </summary>
        public event ValueDeltaHadnler<long>? OnValueChangedDelta;

        public long Value { get; private set; }

        public int Handlers { get; private set; }

        public void Set(long value)
        {
            // The old value is kept for the delta event, and the new one is stored before either
            // event is raised, so handlers reading Value see the new time. Both events fire even
            // when the value is unchanged.
            var old = Value;
            Value = value;
            _changed?.Invoke(value);
            OnValueChangedDelta?.Invoke(old, value);
        }
    }
}
