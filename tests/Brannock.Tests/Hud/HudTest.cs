using Brannock.Core;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Pooling;
using Plinth.Core.Windows;
using Plinth.Events;
using Plinth.Tests.Foundation;
using Plinth.Tests.Idle;
using Plinth.Utils.UI;
using Brannock.Testing;

namespace Brannock.Tests.Hud;

/// <summary>
/// The framework's idle-game module over its test game (zones Quarry, then Reef behind it), the windows module with
/// the game's top bar, the heads-up display, the toast, the prestige and map windows and a bare shop window, and the
/// game's UI module started over them. Texts are their keys. Modules the UI module only looks up (the daily reward)
/// are fakes the test puts in.
/// </summary>
public abstract class HudTest : IdleModuleTest
{
    protected const float Frame = 0.1f;

    private readonly AppState _previousState;

    protected HudTest()
    {
        // The modules become ready when the test says so (ModulesReady), as the application's do after start-up.
        _previousState = Plinth.Core.App.State;
        Plinth.Core.App.SetState(AppState.AssetsPreloaded);
        Host.Device.Screen.SetSize(1080, 1920);
        var localization = new FakeLocalization();
        AppLocalization.Provider = () => localization;
        AddModule(new SceneObject("Events").AddComponent<EventsManager>());
        Content.Template<WindowLink>(typeof(GameHud).ToAddress(), HudTemplates.BuildHud);
        Content.Template<WindowLink>(typeof(PopUpMessage).ToAddress(), DialogTemplates.BuildToast);
        Content.Template<WindowLink>(typeof(PrestigeWindow).ToAddress(), PrestigeTemplate.Build);
        Content.Template<WindowLink>(typeof(MapWindow).ToAddress(), MapTemplate.Build);
        Content.Template<WindowLink>(typeof(ShopWindow).ToAddress(), BuildShop);
        var root = WindowsContent.BuildManager(HudTemplates.BuildTopBar);
        Windows = root.GetComponent<WindowsManager>()!;
        Windows.SetUp(App);
        Windows.Init();
        App.ReadyModules[ModuleLink.Create<IWindowsManager>()] = Windows;
        App.Windows = Windows;
        App.Transition = (promise, action) =>
        {
            Transitions++;
            return Windows.MakeTransition(promise, action);
        };
        Windows.OnWindowShown += w => Shown.Add(w);
    }

    protected WindowsManager Windows { get; }

    protected CustomTopBar TopBar => (CustomTopBar)Windows.GetTopBar()!;

    protected UIManager UI { get; private set; } = null!;

    protected int Transitions { get; private set; }

    /// <summary>Every window the manager has finished showing, in order.</summary>
    protected List<IWindow> Shown { get; } = [];

    public override void Dispose()
    {
        AppLocalization.Provider = null;
        Plinth.Core.App.SetState(_previousState);
        base.Dispose();
    }

    /// <summary>Starts the UI module over what the test has put in, then every module is ready, as after the application's start-up.</summary>
    protected UIManager StartUI(UIConfig? config = null)
    {
        var ui = new SceneObject("UI").AddComponent<UIManager>();
        ui.SetUp(App);
        ui.SetConfig(Config("Configs/UI", config ?? new UIConfig()));
        AddModule(ui);
        Assert.Equal(PromiseState.Resolved, ui.Init().CurrentState);
        UI = ui;
        ModulesReady();
        return ui;
    }

    protected static void ModulesReady() => Plinth.Core.App.SetState(AppState.ModulesInitialized);

    /// <summary>Steps frames of <see cref="Frame"/> until no animation runs and nothing is queued.</summary>
    protected void Settle()
    {
        Windows.Settle(() => Host.Step(Frame));
        Host.Step(Frame);
    }

    protected T Get<T>()
        where T : class, IWindow => Windows.Window<T>();

    protected string StackText() => string.Join(" ", Windows.GetWindowStack().Reverse().Select(w => w.GetType().Name));

    /// <summary>The shop as the UI module sees it: a full-screen window under the top bar with a close button.</summary>
    private static SceneObject BuildShop()
    {
        var root = WindowLook.FullScreen<ShopWindow>(nameof(ShopWindow), "#shop", belowTopBar: true, out var window, out var content);
        WindowLook.CloseButton(window, content);
        return root;
    }

    /// <summary>The daily gift as a fake: answers what the test says, or throws, or rejects.</summary>
    protected sealed class FakeDailyReward : Module, IDailyRewardManager
    {
        public List<string>? Journal { get; set; }

        public Func<IPromise<bool>> Answer { get; set; } = static () => Promise<bool>.Resolved(false);

        public int Asked { get; private set; }

        public IStatefulEvent<bool> Processed { get; } = new StatefulEvent<bool>(false);

        public IPromise<bool> TryShowRewardWindow()
        {
            Asked++;
            Journal?.Add("daily reward");
            return Answer();
        }

        public IPromise ClaimReward() => Promise.Rejected(new NotSupportedException());

        public void Disable()
        {
        }
    }

    /// <summary>A prestige track whose upgrade answers what the test says.</summary>
    protected sealed class ScriptedPrestige(PriceLink price, bool upgrades) : IPrestigeController
    {
        private readonly StatefulEvent<bool> _available = new(true);

        public event Action OnPrestigeChanged = static () => { };

        public int Upgrades { get; private set; }

        public IStatefulEvent<bool> IsAvailable => _available;

        public (float multiplier, PriceLink price, int level, RewardLink reward) GetNextPrestige() => (2f, price, 1, new RewardLink());

        public (float multiplier, PriceLink? price, int level) GetCurrentPrestige() => (1f, null, 0);

        public int GetMaxLevel() => 3;

        public IPromise<bool> UpgradePrestige()
        {
            Upgrades++;
            if (upgrades)
            {
                OnPrestigeChanged();
            }

            return Promise<bool>.Resolved(upgrades);
        }

        public bool ShouldBeShown() => true;
    }

    /// <summary>The one pool a stage built by hand belongs to.</summary>
    protected sealed class SinglePool : IPool
    {
        public int CurrentCapacity => 0;

        public T? Take<T>()
            where T : class, IPooled => null;

        public void Return(IPooled pooledObject)
        {
        }

        public void WarmUp(int capacity)
        {
        }

        public IPromise WarmUpAsync(int capacity) => Promise.Resolved();

        public void ReturnAll()
        {
        }

        public void Dispose()
        {
        }
    }
}
