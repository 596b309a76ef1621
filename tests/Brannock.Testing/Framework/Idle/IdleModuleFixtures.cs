/*
 * Runs an idle-game module inside a test and lets the test watch and steer it. A test prepares its
 * content, may add a fake account, then calls StartModule, which fills in the config, hands it
 * over through a static property and waits for initialisation to resolve. After that the test
 * moves time forward with Seconds and reads what the module's overrides recorded. The stage
 * manager and account fakes answer without real loading or network, so promises they return are
 * already settled when the caller gets them.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Tests.Idle;

/// <summary>The idle-game module over the test game, the real save storage and timer, a fake stage manager and, when asked, a fake account.</summary>
public abstract class IdleModuleTest : GameTest
{
    protected IdleModuleTest()
    {
        // Timer and boot are put on the application here because StartModule later passes that
        // same application to the module's SetUp.
        App.Timer = MakeModule<Plinth.CoroutineTimer.CoroutineTimer>();
        App.Boot = Boot;
    }

    protected ScriptedBoot Boot { get; } = new();

    protected TestIdleGame Module { get; private set; } = null!;

    protected FakeCloud? Cloud { get; private set; }

    protected ViewLink GameStage { get; } = Link.Create<ViewLink>("Stages/Game");

    protected ViewLink MapStage { get; } = Link.Create<ViewLink>("Stages/Map");

    public override void Dispose()
    {
        // Module stays null when a test never calls StartModule, hence the null checks. The
        // controller is disposed first, while what the base class tears down is still there.
        Module?.GetGameController<GameController>()?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Only the LoggedIn flag is set from loggedIn; the Connected event still holds false until the
    /// test calls Connect. A null copy makes reads of the save fail as not found.
    /// </summary>
    protected void WithCloud(bool loggedIn, string? copy = null)
    {
        Cloud = new FakeCloud { LoggedIn = loggedIn, Copy = copy };
        AddModule(Cloud);
    }

    /// <summary>Starts the module over the content (call <see cref="GameTest.World"/> first).</summary>
    protected TestIdleGame StartModule(Action<GameConfig>? edit = null)
    {
        Game.gameView = GameStage;
        Game.mapView = MapStage;
        Game.saveFrequency = 60f;
        Game.cloudSaveFrequency = 300f;
        // The edit runs after the defaults above, so a test can override any of them, for example
        // a shorter saveFrequency.
        edit?.Invoke(Game);
        // Must be set before Init, because LoadConfig reads this static property instead of taking
        // an argument.
        TestIdleGame.NextConfig = Game;
        var module = new SceneObject("Idle").AddComponent<TestIdleGame>();
        module.SetUp(App);
        Module = module;
        AddModule(module);
        var init = module.Init();
        // Stops the test here if initialisation is rejected or still pending, rather than letting
        // later assertions fail on a half-started module.
        Assert.Equal(PromiseState.Resolved, Settled(init));
        return module;
    }

    /// <summary>Moves the application clock a second at a time, stepping frames of 1/<paramref name="framesPerSecond"/> s.</summary>
    protected void Seconds(int seconds, int framesPerSecond = 1)
    {
        // The clock jumps a whole second before that second's frames run, so each of those frames
        // already sees the new time. Seconds(3, 4) gives three jumps of 1 s, each followed by four
        // frames of 0.25 s.
        for (var i = 0; i < seconds; i++)
        {
            Time.AddOffset(1);
            Step(framesPerSecond, 1f / framesPerSecond);
        }
    }
}

public sealed class TestIdleGame : BaseIdleGame<TestGame>
{
    /// <summary>
    /// Static because AddComponent creates the component itself and leaves no way to pass a config
    /// in. The value outlives a test, and StartModule replaces it on each start.
    /// </summary>
    public static GameConfig? NextConfig { get; set; }

    public int SessionsStarted { get; private set; }

    public List<(ILink Zone, BigNumber Amount, float Multiplier, long Duration, bool Silent)> Claims { get; } = [];

    public List<(BigNumber Revenue, long Seconds)> Windows { get; } = [];

    /// <summary>The open window's answer; settled by the test.</summary>
    public Promise<bool>? OpenWindow { get; private set; }

    /// <summary>
    /// When true, the window's promise comes back already resolved with Doubled. When false, it
    /// stays pending in OpenWindow until the test resolves it, so the test can act while the window
    /// is open.
    /// </summary>
    public bool WindowAnswersAtOnce { get; set; } = true;

    public bool Doubled { get; set; }

    /// <summary>
    /// The cast holds because CreateStageManager returns a FakeStages.
    /// </summary>
    public FakeStages Stages => (FakeStages)StageManager;

    public GameState State => state;

    public TestGame Game => GetGameController<TestGame>()!;

    /// <summary>
    /// Reads and writes the inherited flag directly, so a test can grant the doubler without a
    /// purchase.
    /// </summary>
    public bool OwnsDoubler
    {
        get => offlineRevenueDoubled;
        set => offlineRevenueDoubled = value;
    }

    /// <summary>
    /// Needs the application's boot to be the ScriptedBoot that the IdleModuleTest constructor
    /// installs; any other boot fails the cast.
    /// </summary>
    public void Resume() => ((ScriptedBoot)App.Boot).Resume();

    protected override bool AppInitialized => true;

    protected override IPromise<GameConfig> LoadConfig() => Promise<GameConfig>.Resolved(NextConfig!);

    protected override IStageManager CreateStageManager() => new FakeStages();

    /// <summary>
    /// Counting begins when OnInit subscribes, so a session started before that point is not
    /// included.
    /// </summary>
    protected override void OnInit() => OnSessionStarted += () => SessionsStarted++;

    protected override void HandleOfflineRevenueClaimed(ILink zoneLink, BigNumber originalAmount, float multiplier, long duration, bool silent) =>
        Claims.Add((zoneLink, originalAmount, multiplier, duration, silent));

    protected override IPromise<bool> ShowOfflineRevenueWindow(BigNumber revenue, FundsSourceLink funds, long seconds)
    {
        // Recorded before the answer is chosen, so a window that is still open is already in the
        // list.
        Windows.Add((revenue, seconds));
        if (WindowAnswersAtOnce)
        {
            return Promise<bool>.Resolved(Doubled);
        }

        // A second window replaces this promise, so a test that needs the earlier one must keep
        // its own reference. The property is not cleared once the promise is settled.
        OpenWindow = Promise<bool>.Create();
        return OpenWindow;
    }
}

/// <summary>Stages that open at once: the game stage is a view that draws nothing.</summary>
public sealed class FakeStages : IStageManager
{
    /// <summary>
    /// The empty handler lets Load raise the event without a null check.
    /// </summary>
    public event Action<ViewLink> OnStageLoaded = static _ => { };

    public IStage? ActiveStage { get; private set; }

    public ViewLink? ActiveStageLink { get; private set; }

    public IStatefulEvent<bool> IsLoading { get; } = new StatefulEvent<bool>(false);

    public int Loads { get; private set; }

    public IPromise<T> Load<T>(ViewLink stageLink)
        where T : class, IStage
    {
        Loads++;
        var stage = new BlankStage();
        // The active stage and its link are set before the event is raised, so handlers already
        // see the new stage.
        ActiveStage = stage;
        ActiveStageLink = stageLink;
        OnStageLoaded(stageLink);
        // If T is a stage type that BlankStage does not implement, the cast gives null and the
        // promise still resolves, with null.
        return Promise<T>.Resolved((stage as T)!);
    }

    public IPromise LoadPrevious() => Promise.Resolved();

    /// <summary>
    /// Does nothing, so ActiveStage and ActiveStageLink keep their values after an unload.
    /// </summary>
    public void UnloadStage(ViewLink stage)
    {
    }

    /// <summary>
    /// Its view properties and GetFactory return null and Render resolves to null, so code driven
    /// through this stage has to cope with absent views.
    /// </summary>
    private sealed class BlankStage : IGameView
    {
        public IZoneView? ZoneView => null;

        public ITransporterView? TransporterView => null;

        public IWorkplaceView? WorkplaceView => null;

        public long MaximumAmountOfUnitsInFactory => 0;

        public IFactoryView? GetFactory(IFactory factory) => null;

        public IPromise<IZoneView> Render(IZone zone) => Promise<IZoneView>.Resolved(null!);

        public IPromise CloseStage(IStageManager stageManager) => Promise.Resolved();

        public IPromise OpenStage(IStageManager stageManager) => Promise.Resolved();

        public IPromise UnloadStage(IStageManager stageManager) => Promise.Resolved();

        public void Process(float deltaTime)
        {
        }

        /// <summary>
        /// There is no scene object behind this stage, so a call throws instead of handing back
        /// something misleading.
        /// </summary>
        public SceneObject GetRoot() => throw new NotSupportedException();

        public void Init(IPool pool)
        {
        }

        public void TakeFromPool()
        {
        }

        public void ReturnToPool()
        {
        }

        public int InitialPoolCapacity => 0;

        public bool Active { get; set; }

        public void Dispose()
        {
        }
    }
}

/// <summary>An account whose login, cloud copy and uploads the test sets and counts.</summary>
public sealed class FakeCloud : DummyModule, ICloudAuthentication
{
    public bool LoggedIn { get; set; }

    public string? Copy { get; set; }

    public int Reads { get; private set; }

    /// <summary>
    /// One entry per upload attempt, refused ones included, holding the Clock reading at that
    /// moment, or 0 when no Clock is set.
    /// </summary>
    public List<long> Uploads { get; } = [];

    public bool FailUploads { get; set; }

    public bool FailReads { get; set; }

    public void Connect()
    {
        // Set before Connected changes, so a listener to that event already finds LoggedIn true.
        // OnLogin is not raised.
        LoggedIn = true;
        ((StatefulEvent<bool>)Connected).SetValue(true);
    }

    public Func<long>? Clock { get; set; }

    public event Action<string> OnAppRedirectionReceived = static _ => { };

    public event Action OnLogin = static () => { };

    public event Action OnLoginAttempt = static () => { };

    public event Action OnLogout = static () => { };

    public event Action OnUserOpenedWebInterface = static () => { };

    public event Action<ICloudProfile> OnProfileChanged = static _ => { };

    public IStatefulEvent<bool> Connected { get; } = new StatefulEvent<bool>(false);

    public ICloudProfile? Profile => null;

    public string LoggedInCustomId => string.Empty;

    public string TitleId => "test";

    public IPromise<SetDisplayNameResult> SetDisplayName(string name) => throw new NotSupportedException();

    public IPromise<CloudActionResult> Login() => throw new NotSupportedException();

    public IPromise<CloudActionResult> LoginWithDeviceId() => throw new NotSupportedException();

    public IPromise UploadData(string key, string data) => throw new NotSupportedException();

    public IPromise UploadSaveStorageData()
    {
        Uploads.Add(Clock?.Invoke() ?? 0);
        return FailUploads ? Promise.Rejected(new InvalidOperationException("refused")) : Promise.Resolved();
    }

    public IPromise DeleteSaveStorageData() => throw new NotSupportedException();

    public IPromise<string?> GetData(string key) => throw new NotSupportedException();

    /// <summary>
    /// Runs the callback at once whatever LoggedIn says, and leaves promiseToReject untouched.
    /// </summary>
    public void CheckLogin<T>(Action callback, Promise<T> promiseToReject) => callback();

    public void Logout()
    {
    }

    public void ProcessExternalLogin(object? payload, Promise<CloudActionResult> promise)
    {
    }

    public void NotifyAboutDisconnect()
    {
    }

    public void OpenWebInterface()
    {
    }

    public IPromise<string?> GetSaveStorageData()
    {
        // Counts the attempt before the outcome is chosen, so failed reads are counted too.
        Reads++;
        // Checked before Copy, so a backend failure wins even when a copy exists.
        if (FailReads)
        {
            return Promise<string?>.Rejected(new CloudRequestException("backend down"));
        }

        // A missing copy is a rejection with its own exception type, which lets callers tell "no
        // save yet" from the backend failure above.
        return Copy == null ? Promise<string?>.Rejected(new CloudDataNotFoundException("Cannot get data with key save_data")) : Promise<string?>.Resolved(Copy);
    }
}
