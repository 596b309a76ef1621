/*
 * Lets a derived test play the tutorial through short scripts. The constructor sets up the windows
 * manager, StartGame then declares prices and steps and starts the module and the tutorial, and
 * only after that are Steps, Tutorial and the stations usable. Play hands each word of a script to
 * Do, which acts on the live zone, the windows, the fake boosters or the scripted prestige, and
 * tests compare Current and Highest with step field names. RestartGame builds the module and the
 * tutorial again over the same storage.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor.Configs;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Model;
using Plinth.Tests.Idle;
using Plinth.Tests.Windows;
using Plinth.Tutorials;
using Brannock.Testing;

namespace Brannock.Tests.Tutorial;

/// <summary>
/// The game's tutorial over the idle-game module and the test game (world Main: Quarry, then Reef), a windows manager
/// whose windows are bare instances of the game's window classes, the steps with the orders of the shipped content,
/// a prestige track the test makes affordable, and named actions a scenario is written in.
/// </summary>
public abstract class TutorialGameTest : IdleModuleTest
{
    /// <summary>
    /// The scripts rely on the order 1,000 &lt; 5,000 &lt; 10,000: gold for Reef does not reach a
    /// supervisor's price.
    /// </summary>
    protected const long SupervisorPrice = 10_000;
    protected const long UpgradePrice = 1_000;
    protected const long ReefPrice = 5_000;

    /// <summary>
    /// Found by reflection, so a step link added to the config is picked up here by itself;
    /// MakeSteps then expects a shipped JSON file for it.
    /// </summary>
    private static readonly string[] _stepFields = typeof(BrannTutorialConfig).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(TutorialStepLink)).Select(f => f.Name).ToArray();

    private readonly WindowsManager _windows;
    /// <summary>
    /// Set by MakeSteps and used again by StartTutorial after a restart, so both runs share one
    /// config.
    /// </summary>
    private ModuleConfigLink _configLink = null!;

    protected TutorialGameTest()
    {
        Host.Device.Screen.SetSize(1080, 1920);
        var root = WindowsContent.BuildManager(null);
        _windows = root.GetComponent<WindowsManager>()!;
        _windows.SetUp(App);
        _windows.Init();
        // Goes in under its interface, set up and initialised, before the game or the tutorial is
        // made.
        App.ReadyModules[ModuleLink.Create<IWindowsManager>()] = _windows;
        // One track per zone path, made on first request and handed out again after that, so the
        // module and the test's PrestigeOf work on the same object.
        Rig.MakePrestige = zone => Prestiges.TryGetValue(zone.GetPath(), out var made) ? made : Prestiges[zone.GetPath()] = new ScriptedPrestige(this, zone);
        FreeBooster = Link.Create<BoosterConfigLink>("Boosters/Free");
    }

    protected BrannTutorialConfig Steps { get; private set; } = null!;

    protected BrannTutorialController Tutorial { get; private set; } = null!;

    protected Dictionary<string, ScriptedPrestige> Prestiges { get; } = new(StringComparer.Ordinal);

    protected BoosterConfigLink FreeBooster { get; }

    /// <summary>
    /// Read afresh at each use, because entering or reloading a zone and restarting can replace it.
    /// Don't hold a zone or station across those actions.
    /// </summary>
    protected IZone Live => Module.Game.World.ActiveZone;

    protected IFactory Factory(int index) => Live.GetFactory(index)!;

    protected IWindowsManager Windows => _windows;

    /// <summary>The current step's field name ("complete", "wait" included); "-" for none.</summary>
    protected string Current => NameOf(Tutorial.CurrentStep.Value);

    /// <summary>The saved highest step's field name; "-" for none.</summary>
    protected string Highest => NameOf(Tutorial.HighestStep);

    public override void Dispose()
    {
        // Null when a test never started the game. The tutorial goes before the base class
        // disposes of what it runs on.
        Tutorial?.Unload();
        base.Dispose();
    }

    /// <summary>The content and the module, then the tutorial, which finds the game already made.</summary>
    protected void StartGame(float hintTimeout = 0f)
    {
        // One supervisor family per station, as the game has, so that a supervisors window tells its station.
        var ships = Asset<SupervisorTemplateLink>("Templates/Ships", MakeTemplate(Transporters, (int)SupervisorPrice, 3f));
        var planets = Asset<SupervisorTemplateLink>("Templates/Planets", MakeTemplate(Asset<SupervisorFamilyLink>("Families/Planets", DataAsset.CreateInstance<SupervisorFamily>()), (int)SupervisorPrice, 3f));

        // Prices far apart, so that paying for one thing never puts another within reach by accident.
        World(
            factory: c => Array.ForEach(c.levels, l => l.overrideBaseUpgradeCost = new BigNumber(UpgradePrice)),
            workplace: c => c.supervisor = planets);
        // The steps must be declared before StartTutorial, which builds the controller from the
        // config link set here.
        MakeSteps(hintTimeout);

        // After the last declaration: each one reads the content folder again, over changes made to loaded assets.
        FactoryTemplate.Value!.basePrice = (int)SupervisorPrice;
        Value(Link.Create<TransporterConfigLink>("Configs/Transporter").Load()).supervisor = ships;
        Reef.Value!.unlockPrice = SoftPrice.CloneWithAmount(new BigNumber(ReefPrice));
        StartModule();
        StartTutorial();
    }

    protected void StartTutorial()
    {
        Tutorial = new BrannTutorialController(_configLink);
        Tutorial.SetUp(App);
        App.ReadyModules[ModuleLink.Create<ITutorialController>()] = Tutorial;
        Exception? failure = null;
        var init = Tutorial.Init();
        init.Catch(e => failure = e);
        // Init has to finish without a frame being stepped. A promise still pending fails here
        // too, only without an exception text to show.
        Assert.True(init.CurrentState == PromiseState.Resolved, failure?.ToString());
    }

    /// <summary>The save written, the tutorial and the module made again over it (the game's stations too).</summary>
    protected void RestartGame()
    {
        // The order matters: the save is written while the old game is still whole, the tutorial
        // is unloaded before the module it follows, and both ready-module entries are gone before
        // new ones are made.
        Storage.WriteSaveToDisk();
        Tutorial.Unload();
        App.ReadyModules.Remove(ModuleLink.Create<ITutorialController>());
        Module.GetGameController<GameController>()?.Dispose();
        App.ReadyModules.Remove(ModuleLink.Create(Module.GetType()));
        Restart();
        // Otherwise the new module would get the old tracks back, with the level and affordability
        // of the earlier run.
        Prestiges.Clear();
        StartModule();
        StartTutorial();
    }

    protected void SetGold(long amount)
    {
        // Sets an exact balance by emptying it first, so it passes through zero: from 5,000,
        // SetGold(1000) goes to 0 and then to 1,000. Whatever follows the funds can see both
        // changes.
        var funds = Gold.Value!;
        funds.Take(funds.Amount.Value);
        funds.Add(new BigNumber(amount));
    }

    /// <summary>Runs each action of the space-separated script in turn (see <see cref="Do"/>).</summary>
    protected void Play(string script)
    {
        foreach (var action in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Do(action);
        }
    }

    /// <summary>
    /// Virtual, so a derived class can add words of its own and pass the rest on. The actions are
    /// not independent: many need a window, a purchase or a zone from an earlier word.
    /// </summary>
    protected virtual void Do(string action)
    {
        switch (action)
        {
            // Gold is set to exactly the asking price, replacing whatever was there, and the
            // purchase must succeed.
            case "buy0":
                SetGold((long)Factory(0).PriceSoftCurrency.amount.Value);
                Assert.True(Result(Factory(0).Purchase(true)));
                break;
            case "buy1":
                SetGold((long)Factory(1).PriceSoftCurrency.amount.Value);
                Assert.True(Result(Factory(1).Purchase(true)));
                break;
            case "tap0":
                Factory(0).Activate();
                break;
            case "tapShip":
                Live.Transporter.Activate();
                break;
            case "tapPlanet":
                Live.Workplace.Activate();
                break;
            case "worker":
                // Two waits, since an idle factory has no active workers either: waiting only for
                // zero would end before the worker had started.
                RunUntil(Factory(0), f => f.ActiveWorkersAmount > 0);
                RunUntil(Factory(0), f => f.ActiveWorkersAmount == 0);
                break;
            case "unload":
                var unloaded = false;
                // Subscribed before the tap so that the unloading can't be missed. The handler
                // stays on, but sets only this call's own local.
                Live.Transporter.OnUnloaded += _ => unloaded = true;
                Live.Transporter.Activate();
                RunUntil(Live.Transporter, _ => unloaded);
                break;
            case "poor":
                SetGold(0);
                break;
            // Makes one level affordable without buying it. The availability check is called
            // directly, so no frame has to pass first.
            case "upgradable":
                SetGold(0);
                SetGold((long)Factory(0).UpgradeController.GetUpgradePrice(1).Value);
                Factory(0).UpgradeController.CheckUpgradeAvailability();
                break;
            // Only provides the gold; nobody is hired until one of the assign actions.
            case "hire":
                SetGold(SupervisorPrice);
                break;
            case "rich":
                SetGold(ReefPrice);
                break;
            // Unlike "upgradable", this really buys the level.
            case "level":
                SetGold((long)Factory(0).UpgradeController.GetUpgradePrice(1).Value);
                Assert.True(Factory(0).UpgradeController.LevelUp(1));
                break;
            case "showUpgrade":
                Show<UpgradeWindow, UpgradeWindow.Args>(new UpgradeWindow.Args { upgradable = Factory(0) });
                break;
            case "showSupervisors":
                Show<SupervisorsSelectionWindow, ISupervisorsManager>(Factory(0).Supervisors);
                break;
            case "showShipSupervisors":
                Show<SupervisorsSelectionWindow, ISupervisorsManager>(Live.Transporter.Supervisors);
                break;
            case "assign0":
                Assign(Factory(0));
                break;
            case "assignShip":
                Assign(Live.Transporter);
                break;
            case "assignPlanet":
                Assign(Live.Workplace);
                break;
            case "unassign0":
                Assert.True(Result(Factory(0).Supervisors.Unassign()));
                break;
            case "ability0":
                Assert.True(Result(Factory(0).Supervisors.ActivateCurrentAbility()));
                break;
            case "abilityShip":
                Assert.True(Result(Live.Transporter.Supervisors.ActivateCurrentAbility()));
                break;
            case "abilityPlanet":
                Assert.True(Result(Live.Workplace.Supervisors.ActivateCurrentAbility()));
                break;
            case "showBoostersForAds":
                Show<BoostersForAdsWindow, BoosterManagerConfig>(DataAsset.CreateInstance<BoosterManagerConfig>());
                break;
            // Only the fake manager's event is raised, with a booster made on the spot; nothing is
            // started in the game.
            case "activated":
                ((FakeBoosters)Rig.Boosters).RaiseActivated(new Booster { link = FreeBooster });
                break;
            case "added":
                ((FakeBoosters)Rig.Boosters).RaiseAddedToInventory(FreeBooster);
                break;
            case "showInventory":
                Show<BoostersInventoryWindow, BoostersInventoryWindow.Args>(new BoostersInventoryWindow.Args(Rig.Boosters, null, null));
                break;
            case "showShop":
                ShowBare<ShopWindow>();
                break;
            case "showCleared":
                ShowBare<WorkplaceClearedWindow>();
                break;
            case "reload":
                Assert.Equal(PromiseState.Resolved, Settled(Live.Workplace.Reload()));
                break;
            case "showMap":
                Show<MapWindow, IIdleWorldMap>(new ScriptedMap(Module));
                break;
            case "zonesOn":
                RaiseZonesVisible(true);
                break;
            case "zonesOff":
                RaiseZonesVisible(false);
                break;
            // Unlocking leaves the active zone alone; "enter" is what moves to Reef.
            case "unlock":
                SetGold(ReefPrice);
                Assert.True(Result(Module.UnlockZone(Reef)));
                break;
            // Needs "showMap" first: Top throws when no map window is in the stack, and the cast
            // relies on the map being the scripted one.
            case "selectReef":
                var map = (ScriptedMap)Top<MapWindow>().Map!;
                map.Select(Module.State.GetZone(Reef)!);
                break;
            // The windows are closed before the zone changes, and two frames (0.2 s) follow it.
            case "enter":
                HideAll();
                Assert.Equal(PromiseState.Resolved, Settled(Module.SetActiveZone(Reef)));
                Frames(2);
                break;
            case "learnable":
                // The price is switched before the gold changes, so whatever reacts to the gold
                // already finds a price of 1, which the 1 gold just covers.
                PrestigeOf(Module.GetActiveZone()).Affordable = true;
                SetGold(1);
                break;
            case "showPrestige":
                Show<PrestigeWindow, IPrestigeController>(PrestigeOf(Module.GetActiveZone()));
                break;
            // Takes the level directly, with no window, no payment and no look at Affordable.
            case "prestige":
                PrestigeOf(Module.GetActiveZone()).Take();
                break;
            case "hide":
                HideTop();
                break;
            case "reloadZone":
                Assert.Equal(PromiseState.Resolved, Settled(Module.ReloadActiveZone()));
                Frames(2);
                break;
            case "restart":
                RestartGame();
                break;
            // A misspelt word fails the test instead of being skipped.
            default:
                throw new ArgumentException("No such action: " + action);
        }
    }

    /// <summary>
    /// The cast holds because the constructor's MakePrestige supplies every track as a
    /// ScriptedPrestige.
    /// </summary>
    protected ScriptedPrestige PrestigeOf(ILink zone) => (ScriptedPrestige)Module.Game.GetZonePrestige(zone)!;

    protected T Top<T>()
        where T : class, IWindow => _windows.GetWindowStack().OfType<T>().First();

    /// <summary>
    /// Bounded at 100 frames, which at 0.1 s each is 10 s of game time.
    /// </summary>
    protected void Settle() => _windows.Settle(() => Frames(1), most: 100);

    /// <summary>
    /// Frames last 0.1 s, so ten of them make a second; the hint timeout tests count on this.
    /// </summary>
    protected void Frames(int count) => Step(count, 0.1f);

    private void Show<W, A>(A arguments)
        where W : WindowWithArgs<A>, new()
    {
        Bare<W>();
        _windows.Show<W, A>(arguments);
        Settle();
    }

    private void ShowBare<W>()
        where W : Window, new()
    {
        Bare<W>();
        _windows.Show<W>();
        Settle();
    }

    private void Bare<W>()
        where W : Window, new()
    {
        // Show finds a window's template by the address made from its type, so it has to be
        // declared first. A template already loaded is kept, and a window can be shown repeatedly.
        // With animations off, nothing waits on an opening or closing.
        var address = typeof(W).ToAddress();
        if (!AddrCache.Loaded(address))
        {
            Content.Template<WindowLink>(address, () => TestWindows.Build<W>(full: false, topBar: false, close: true, animated: false));
        }
    }

    private void HideTop()
    {
        ((Window)_windows.GetWindowStack().First()).Hide();
        Settle();
    }

    private void HideAll()
    {
        _windows.HideAll();
        Settle();
    }

    private void RaiseZonesVisible(bool visible)
    {
        var window = Top<MapWindow>();
        // An event can be raised only from inside its own class. Its private backing field has the
        // event's name, so reflection fetches the delegate from there. Renaming the event is safe
        // through nameof; giving it custom accessors would leave no such field.
        var raise = typeof(MapWindow).GetField(nameof(MapWindow.OnZonesVisible), BindingFlags.NonPublic | BindingFlags.Instance)!;
        ((Action<bool>)raise.GetValue(window)!)(visible);
    }

    /// <summary>
    /// Always buys one at the station's current price. If the slot is already taken, the purchase
    /// is all that happens and the supervisor in place stays.
    /// </summary>
    private void Assign(ISubordinate station)
    {
        SetGold((long)Value(station.Supervisors.GetPrice()).Value);
        var bought = Value(station.Supervisors.BuyNew());

        // An empty slot takes a bought supervisor at once.
        if (!station.Supervisors.IsAssigned.Value)
        {
            Assert.True(Result(station.Supervisors.Assign(bought)));
        }
    }

    private void RunUntil<T>(T subject, Func<T, bool> condition, int bound = 5_000)
    {
        // The condition is tested before the first tick, so one that already holds costs no time.
        // Only the game is updated, by H per tick; windows and other host frames don't advance.
        // The assertion afterwards tests once more, so reaching the condition on the last tick
        // still counts.
        for (var i = 0; i < bound && !condition(subject); i++)
        {
            Module.Game.Update(H);
        }

        Assert.True(condition(subject), "The game did not get there within " + bound + " ticks.");
    }

    private string NameOf(TutorialStepLink? step)
    {
        // A missing link and an empty one both read as "-".
        if (step is not { HasValue: true })
        {
            return "-";
        }

        if (step == Steps.complete)
        {
            return "complete";
        }

        if (step == Steps.wait)
        {
            return "wait";
        }

        // First throws for a link that matches no field, so a step from outside this config shows
        // up as an error rather than as a wrong name.
        return _stepFields.First(f => (TutorialStepLink)typeof(BrannTutorialConfig).GetField(f)!.GetValue(Steps)! == step);
    }

    /// <summary>Each step at its shipped address with its shipped order; the hints are left out (the marker tests add their own).</summary>
    private void MakeSteps(float hintTimeout)
    {
        using (Content.Deferred())
        {
            Steps = DataAsset.CreateInstance<BrannTutorialConfig>();
            foreach (var field in _stepFields)
            {
                // The field buyFactory becomes Tutorial/Steps/BuyFactory, read from
                // Content/Tutorial/Steps/BuyFactory.json.
                var address = "Tutorial/Steps/" + char.ToUpperInvariant(field[0]) + field[1..];
                var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", address + ".json")))!;
                var step = DataAsset.CreateInstance<TutorialStep>();
                // Taken from the shipped file so that the tests follow the real order; a file
                // without an order fails here.
                step.order = (int)shipped["order"]!;
                step.view = StepHint(field);
                typeof(BrannTutorialConfig).GetField(field)!.SetValue(Steps, Content.Asset<TutorialStepLink>(address, step));
            }

            Steps.freeBoosterConfig = FreeBooster;
            Steps.hintTimeout = hintTimeout;
            _configLink = Content.Config("Configs/TutorialConfig", Steps);
        }

        // From here on Steps is what the link itself loads, the same config the controller
        // receives, so links read from it can be compared with the controller's.
        Steps = (BrannTutorialConfig)_configLink.Value!;
    }

    /// <summary>The hint view of a step; none by default.</summary>
    protected virtual ViewLink StepHint(string field) => new();

    /// <summary>A prestige track of one level whose price the test makes affordable; taking it tells the module.</summary>
    public sealed class ScriptedPrestige(TutorialGameTest test, ILink zone) : IPrestigeController
    {
        /// <summary>
        /// Starts with an empty handler, so Take can raise it without a null check.
        /// </summary>
        public event Action OnPrestigeChanged = static () => { };

        public bool Affordable { get; set; }

        public int Level { get; private set; }

        public IStatefulEvent<bool> IsAvailable { get; } = new StatefulEvent<bool>(false);

        /// <summary>
        /// While not affordable, the price is an empty link; afterwards it is 1 in soft currency.
        /// </summary>
        public (float multiplier, PriceLink price, int level, RewardLink reward) GetNextPrestige() =>
            (2f, Affordable ? test.SoftPrice.CloneWithAmount(new BigNumber(1)) : new PriceLink(), 1, new RewardLink());

        public (float multiplier, PriceLink? price, int level) GetCurrentPrestige() => (1f, null, Level);

        public int GetMaxLevel() => 2;

        public IPromise<bool> UpgradePrestige()
        {
            Take();
            return Promise<bool>.Resolved(true);
        }

        public bool ShouldBeShown() => Affordable;

        public void Take()
        {
            // The level goes up first, so listeners and then the module both find the new value.
            Level++;
            OnPrestigeChanged();
            test.Module.HandlePrestigeChanged(zone, Level);
        }
    }

    /// <summary>The map stage as its window sees it: the module's zones, a selection, entering through the module.</summary>
    public sealed class ScriptedMap(IIdleGameModule module) : IIdleWorldMap
    {
        private readonly StatefulEvent<Zone?> _selected = new();

        public IStatefulEvent<Zone?> SelectedZone => _selected;

        public IIdleGameModule? Game => module;

        public bool Active { get; set; }

        public int InitialPoolCapacity => 1;

        /// <summary>
        /// Zones without a link are left out even when there is no filter, so the filter never gets
        /// a null link.
        /// </summary>
        public IEnumerable<Zone> GetActiveZones(Func<Plinth.Gravelmoor.Configs.ZoneConfigLink, bool>? filter = null) =>
            module.GetState<GameState>()!.zones.Where(z => z.link != null && (filter == null || filter(z.link)));

        public Zone? GetZone(Plinth.Gravelmoor.Configs.ZoneConfigLink link) => module.GetState<GameState>()!.GetZone(link);

        public void Select(Zone zone) => _selected.SetValue(zone);

        public void Enter(Zone zone) => module.SetActiveZone(zone.link!);

        /// <summary>
        /// There is no scene to open or close, so the three stage calls resolve at once.
        /// </summary>
        public IPromise CloseStage(IStageManager stageManager) => Promise.Resolved();

        public IPromise OpenStage(IStageManager stageManager) => Promise.Resolved();

        public IPromise UnloadStage(IStageManager stageManager) => Promise.Resolved();

        public void Process(float deltaTime)
        {
        }

        public SceneObject GetRoot() => throw new NotSupportedException();

        public void Init(Plinth.Core.Pooling.IPool pool)
        {
        }

        public void TakeFromPool()
        {
        }

        public void ReturnToPool()
        {
        }

        public void Dispose()
        {
        }
    }
}
