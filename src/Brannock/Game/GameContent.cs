using Engine;
using Plinth.AnalyticsHub;
using Plinth.ContentUpdates;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.PlayfabBundleProvider;
using Plinth.Utils.UI;

namespace Brannock.Core;

/// <summary>
/// What the game adds to the framework before anything boots: the data-asset types its content files may name,
/// the module classes its manifest may name, the record types its save may name, and the scenes built in code (the
/// first scene with the boot and the loading screen, and the main scene the boot loads once every module has settled).
/// </summary>
public static class GameContent
{
    /// <summary>The first scene: the boot and its loading screen.</summary>
    public const string BootScene = "Boot";

    /// <summary>The address of the main scene, loaded additively after start-up.</summary>
    public const string MainScene = "Scenes/Main";

    /// <summary>The curves a pop-up's bounce scales along.</summary>
    public const string PopUpShowCurve = "Configs/Curves/PopUpShow";

    public const string PopUpHideCurve = "Configs/Curves/PopUpHide";

    /// <summary>The click of a pressed screen button.</summary>
    public const string ButtonClickSound = "Sounds/Click";

    // Made once: a second caller, on another thread or not, waits for the first to finish.
    private static readonly Lazy<bool> _registration = new(RegisterOnce, LazyThreadSafetyMode.ExecutionAndPublication);
    private static string? _characters;

    /// <summary>
    /// Every character the game's own screens write, so a window's font has them: the loading screen's, the windows'
    /// and every text of the shipped localization sheet, in all its languages.
    /// </summary>
    public static string Characters => _characters ??= GameLoadingScreen.Characters + WindowsContent.Characters + AdLoadingWindowTemplate.Characters
        + RateUsWindowTemplate.Characters + DailyRewardWindowTemplate.Characters + BackendTemplates.Characters + CloudTemplates.Characters + LeaderboardTemplates.Characters + Screens.ScreenTemplates.Characters
        + Screens.SettingsTemplates.Characters + Screens.SeasonPassTemplates.Characters + ContentUpdateWindowTemplate.Characters + HudTemplates.Characters
        + SheetCharacters();

    /// <summary>Once per process: the types the game's content, manifest and save may name.</summary>
    public static void Register() => _ = _registration.Value;

    /// <summary>
    /// Starts <see cref="Register"/> on a worker (it reads the assemblies' types and needs no window), so it runs while
    /// the window opens; the <see cref="Install"/> that follows waits for it.
    /// </summary>
    public static Task RegisterInBackground() => Task.Run(Register);

    private static bool RegisterOnce()
    {
        AssetTypeRegistry.RegisterDataAssets(typeof(App).Assembly);
        AssetTypeRegistry.RegisterDataAssets(typeof(Root).Assembly);

        // The framework's core module classes are known to the registry already; every other module class says on
        // itself that it is registered ([RegisteredModule]), in the framework and in the game alike.
        ModuleRegistry.RegisterAssembly(typeof(App).Assembly);
        ModuleRegistry.RegisterAssembly(typeof(Root).Assembly);
        // The world's pictures are painted by the game's own generators, which sprite files of any scene may name.
        Views.WorldArt.Register();
        WindowLook.PopUpShowCurve = PopUpShowCurve;
        WindowLook.PopUpHideCurve = PopUpHideCurve;
        WindowLook.ButtonClickSound = ButtonClickSound;
        return true;
    }

    /// <summary>
    /// Starts, on workers, what the first frames would otherwise wait for: painting the loading screen's pictures,
    /// finding the save's record types and the first use of the save format's serializer, and, beside them, the largest pictures of the zone's first
    /// frame and of the space behind it (its stars and gas, the planets' clouds), which the game builds after the boot delay. Call it before the window opens;
    /// the work then overlaps it and the delay.
    /// </summary>
    public static Task WarmUpAsync() => Task.WhenAll(
        Task.Run(static () => WarmUp(static () =>
        {
            GameLoadingScreen.PaintPictures();
            SavedRecordTypes.EnsureRegistered();
            var document = new SaveStorageManager.SaveItemsContainer();
            Json.Deserialize<SaveStorageManager.SaveItemsContainer>(Json.Decompress(Json.Compress(Json.Serialize(document))));
        })),
        // The ad network's own thread starts at its first piece of work, and the start waits for the thread to run.
        Task.Run(static () => WarmUp(static () => Sdk.Ads.AdNetwork.Current.Scheduler.Schedule(0d, static () => { }))),
        Task.Run(static () => WarmUp(static () => Parallel.Invoke(
            Views.StationTemplates.PaintPictures,
            Views.FactoryTemplates.PaintPictures,
            static () => ArtGenerators.Create("starfield", MainSceneView.NearStarsArt)))),
        // The world's own painters are known once the game's types are registered (on a worker of its own meanwhile).
        Task.Run(static () => WarmUp(static () =>
        {
            Register();
            Parallel.Invoke(Views.WorldViewTemplates.PaintCloudPictures, static () => ArtGenerators.Create("b-nebula", MainSceneView.GasArt));
        })));

    private static void WarmUp(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // Only time is lost: the same work happens again on the main thread when it is needed.
            EngineLog.LogException(e);
        }
    }

    /// <summary>
    /// Makes <paramref name="store"/> the current asset store (the shipped content folder when none is given),
    /// registers the scenes and opens the first one. The boot starts at the next frame.
    /// </summary>
    public static Boot Install(EngineHost host, AssetStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        return OpenBootScene(host, RegisterContent(store ?? new AssetStore(AssetStoreOptions.ShippedContent())));
    }

    /// <summary>
    /// The first half of <see cref="Install"/>: registers the game's types, and its scenes and templates on
    /// <paramref name="store"/>. It needs no host, so it may run on a worker before there is one.
    /// </summary>
    public static AssetStore RegisterContent(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Register();
        store.RegisterScene(MainScene, MainSceneView.Build);
        WindowsContent.Register(store, HudTemplates.BuildTopBar);
        HudTemplates.Register(store);
        ZoneMapTemplate.Register(store, MapZones);
        AdLoadingWindowTemplate.Register(store);
        BackendTemplates.Register(store);
        CloudTemplates.Register(store);
        LeaderboardTemplates.Register(store);
        Plinth.Facebook.FacebookAnalytics.Sdk ??= new Plinth.Facebook.SocialSdkAppEvents();
        RateUsWindowTemplate.Register(store);
        DailyRewardWindowTemplate.Register(store);
        AnalyticsHubTemplate.Register(store);
        ContentUpdateWindowTemplate.Register(store);
        PlayfabContent.Register(store);
        Screens.ScreenTemplates.Register(store);
        Screens.SettingsTemplates.Register(store);
        Screens.SeasonPassTemplates.Register(store);
        Screens.SeasonEventTemplates.Register(store);
        TutorialHintTemplates.Register(store);
        Views.WorldViewTemplates.Register(store);
        return store;
    }

    /// <summary>
    /// The second half of <see cref="Install"/>: makes the store current and opens the first scene on the host. It may
    /// run on another thread than <see cref="RegisterContent"/>, but only once that has ended: the store is not made to
    /// be used by two threads at once.
    /// </summary>
    public static Boot OpenBootScene(EngineHost host, AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(store);
        AssetStore.Current = store;
        Boot? boot = null;
        host.Scenes.RegisterBuilder(BootScene, _ => boot = BuildBootScene());
        host.Scenes.LoadScene(BootScene, LoadSceneMode.Single);
        return boot!;
    }

    /// <summary>The map's zones: the main world's, in its order, read when the map is first opened.</summary>
    private static IReadOnlyList<string> MapZones()
    {
        var world = AppAccess.Current()?.GetModule<IIdleGameModule>()?.GetMainWorld()?.Value;
        if (world == null)
        {
            EngineLog.LogError("The map has no world to show: the idle game names no main world");
            return [];
        }

        return world.zones.Where(z => z != null && z.HasValue).Select(z => z.GetPath()).ToList();
    }

    /// <summary>The distinct characters of the shipped localization sheet; none when it cannot be read.</summary>
    private static string SheetCharacters()
    {
        var root = AssetStoreOptions.ShippedContent();
        var path = Path.Combine(root.ContentRoot!, root.ResourcesFolder, global::Plinth.Localization.LocalizationManager.fileName + ".tsv");
        try
        {
            return File.Exists(path) ? string.Concat(File.ReadAllText(path).Distinct()) : string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"The localization sheet's characters are not known ({e.Message}); the font may lack some.");
            return string.Empty;
        }
    }

    private static Boot BuildBootScene()
    {
        var loadingScreen = GameLoadingScreen.Build();
        var bootObject = new SceneObject("Boot");
        var boot = bootObject.AddComponent<Boot>();
        boot.mainScene = Link.Create<SceneLink>(MainScene);
        boot.loadingScreenWrapper = loadingScreen.Owner;
        bootObject.AddComponent<StartupReport>();
        StorageNotice.Build();
        return boot;
    }
}
