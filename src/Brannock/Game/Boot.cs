using Engine;
using Plinth.Core;
using Plinth.SeasonPass;

namespace Brannock.Core;

/// <summary>The game's boot on its first scene: makes <see cref="Root"/> from the game's manifest.</summary>
public sealed class Boot : AppSceneBoot<Root>
{
    /// <summary>
    /// The world's templates that the first frame of every zone shows, whatever the save: the game view, the zone,
    /// its stations and workers, the factory and the coin pop.
    /// </summary>
    public static readonly string[] FirstFrameTemplates =
    [
        Views.WorldViewTemplates.GameView, Views.WorldViewTemplates.Zone, Views.WorldViewTemplates.WorkerBlob,
        Views.WorldViewTemplates.Bot, Views.WorldViewTemplates.Planet, Views.WorldViewTemplates.Ship,
        Views.WorldViewTemplates.Factory, Views.WorldViewTemplates.CoinPop,
    ];

    /// <summary>
    /// The factories' art, the same in every zone, and the skins of a zone's first prestige level for them and for the
    /// ship: what every zone shows until its first prestige, so what a first start shows.
    /// </summary>
    public static readonly string[] FirstPrestigeTemplates =
    [
        .. Enumerable.Range(0, Views.FactoryTemplates.Kinds).Select(Views.FactoryTemplates.CustomAddress),
        .. Enumerable.Range(0, Views.FactoryTemplates.Kinds).Select(kind => Views.FactoryTemplates.SkinAddress(kind, 0)),
        Views.StationTemplates.ShipAddress(0),
    ];

    private readonly List<AssetOperation> _builtAhead = [];
    private AssetStore? _store;

    /// <summary>
    /// Runs once, when the boot's delay is over and before the application and its modules are made: the program
    /// finishes there what only the modules need (the backend they call), so the loading screen is not kept waiting.
    /// </summary>
    public Action? BeforeModules { get; set; }

    public override void OnAppWillBoot()
    {
        var before = BeforeModules;
        BeforeModules = null;
        before?.Invoke();
        base.OnAppWillBoot();
    }

    public override void OnAppInitialized()
    {
        // By now the game holds the templates it shows; the ones it did not ask for unload as if never built.
        ReleaseBuiltAhead();
        base.OnAppInitialized();
    }

    /// <summary>
    /// The boot's delay leaves this thread idle: the world's templates are built during it (a template is inactive,
    /// outside every scene, and its builder reads nothing of the modules), held until the application is made, so the
    /// game's build after the delay finds them loaded instead of building them frame after frame. They start after the
    /// first frame, which shows the loading screen.
    /// </summary>
    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(BuildAhead());
    }

    private System.Collections.IEnumerator BuildAhead()
    {
        yield return null;

        // The sheet is read here rather than in the localization module's start, and parsed on a worker.
        global::Plinth.Localization.LocalizationManager.ReadAhead();
        var store = _store = AssetStore.Current;
        foreach (var address in FirstFrameTemplates)
        {
            _builtAhead.Add(store.LoadAsset<SceneObject>(address));
        }

        // A later start, past a prestige, has no use for these: they are built while the thread is idle anyway.
        foreach (var address in FirstPrestigeTemplates)
        {
            _builtAhead.Add(store.LoadAsset<SceneObject>(address));
        }

        AddrCache.PreloadAll(App<Root>.PrewarmLabel).Done(_ => ReadConfigsAhead());
    }

    /// <summary>
    /// The game module reads its game config, then the boosters, sounds and the first zone's configs, one after
    /// another and each a frame later, and the season pass reads its schedule's seasons before it settles: they are
    /// data of the content, not of the modules, so they are read here during the delay through the same links (which
    /// keep what they load), and the modules' start-up after the delay finds them loaded. A failure is reported by the
    /// module that asks for the same link. A start from a save in another zone reads that zone's after the delay, as
    /// before.
    /// </summary>
    private static void ReadConfigsAhead()
    {
        foreach (var pass in AddrCache.GetAssets<SeasonPassConfig>())
        {
            // What the module reads: its schedule, or the one season named when the schedule is empty.
            var schedule = pass.ScheduledSeasons();
            foreach (var season in schedule.Count > 0 ? schedule : [pass.currentSeason])
            {
                if (season is { HasValue: true })
                {
                    season.Preload().Catch(static _ => { });
                }
            }
        }

        if (AddrCache.GetAssets<BrannockModuleConfig>().FirstOrDefault() is { gameConfig: { HasValue: true } link })
        {
            link.Load().Then(config => BrannockController.LoadAhead(config, config.startWorld.Value?.startZone), static _ => { });
        }
    }

    protected override void OnDestroy()
    {
        ReleaseBuiltAhead();
        base.OnDestroy();
    }

    private void ReleaseBuiltAhead()
    {
        foreach (var built in _builtAhead)
        {
            _store!.Release(built);
        }

        _builtAhead.Clear();
    }
}
