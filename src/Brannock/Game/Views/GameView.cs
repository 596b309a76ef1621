using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Views;
using Plinth.Gravelmoor;
using Plinth.Utils.UI;

namespace Brannock.Views;

/// <summary>
/// The stage that shows the active zone. A render builds the zone's views one after another (the zone's anchors,
/// the workplace, the transporter, then every factory by index), so each view finds the ones made before it; it
/// also shows the zone's timed boosters of one target as a row of chips. The views belong to their pools: the stage
/// only holds them.
/// </summary>
public class GameView : View, IGameView
{
    public long maximumAmountOfUnitsInFactory;

    public ElementSet? chipBoosters;

    public BoosterTargetLink chipBoosterTarget = new();

    private static readonly Comparison<BoosterConfigLink> _byMultiplier = static (a, b) => Multiplier(a).CompareTo(Multiplier(b));

    private readonly Dictionary<IFactory, IFactoryView> _factories = new();
    private readonly List<IFactoryView> _factoryOrder = new();
    private readonly List<IFactory> _factoriesBuffer = new();
    private readonly List<long> _activeMultipliers = new();
    private readonly List<BoosterConfigLink> _boostersBuffer = new();
    private readonly List<IView> _childViews = new();
    private readonly Action _refreshChips;
    private IZone? _zone;
    private IBoosterManager? _chipSource;
    private int _render;

    public GameView() => _refreshChips = RefreshChips;

    public IZoneView? ZoneView { get; private set; }

    public ITransporterView? TransporterView { get; private set; }

    public IWorkplaceView? WorkplaceView { get; private set; }

    public long MaximumAmountOfUnitsInFactory => maximumAmountOfUnitsInFactory;

    /// <summary>The chips now shown, in row order.</summary>
    public IReadOnlyList<BoosterConfigLink> Chips => _boostersBuffer;

    public IFactoryView? GetFactory(IFactory factory) =>
        factory != null && _factories.TryGetValue(factory, out var view) ? view : null;

    public IPromise<IZoneView> Render(IZone zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        Owner.SetActive(true);
        _zone = zone;
        FollowBoosters(zone.Boosters);
        var result = Promise<IZoneView>.Create();
        var render = ++_render;
        LoadTemplates(zone);
        BuildZoneView(zone, render, result);
        return result;
    }

    /// <summary>
    /// Starts loading, side by side, the templates of the views the build makes (and of the factories' skins): the
    /// build still makes them one after another, in its order, but each then finds its template loaded instead of
    /// waiting a frame for it.
    /// </summary>
    private static void LoadTemplates(IZone zone)
    {
        Preload(zone.View);
        Preload(zone.Workplace?.View);
        Preload(zone.Transporter?.View);
        foreach (var factory in zone.GetFactories())
        {
            Preload(factory.View);
            Preload(factory.WorkerTransportView);
            if (factory.CustomView is { HasValue: true } custom)
            {
                // The skin is named by the factory's own art: its load starts once that art's template is in.
                custom.Preload().Then(() => Preload((custom.Value as CustomFactoryView)?.SkinOf(zone)));
            }
        }
    }

    // A failure is the build's to report, when it asks for the same template.
    private static void Preload(ViewLink? link)
    {
        if (link is { HasValue: true, Loaded: false })
        {
            link.Preload();
        }
    }

    public IPromise OpenStage(IStageManager stageManager)
    {
        if (ZoneView != null)
        {
            foreach (var view in ChildViews())
            {
                view.Active = true;
            }
        }

        return Promise.Resolved();
    }

    public IPromise CloseStage(IStageManager stageManager)
    {
        foreach (var view in ChildViews())
        {
            view.Active = false;
        }

        return Promise.Resolved();
    }

    public IPromise UnloadStage(IStageManager stageManager)
    {
        foreach (var view in ChildViews())
        {
            view.ReturnToPool();
        }

        ZoneView = null;
        TransporterView = null;
        WorkplaceView = null;
        _factories.Clear();
        _factoryOrder.Clear();
        return Promise.Resolved();
    }

    /// <summary>The views held: the zone view, the transporter view, the workplace view, then the factory views in factory order.</summary>
    public virtual IReadOnlyList<IView> ChildViews()
    {
        _childViews.Clear();
        if (ZoneView != null)
        {
            _childViews.Add(ZoneView);
        }

        if (TransporterView != null)
        {
            _childViews.Add(TransporterView);
        }

        if (WorkplaceView != null)
        {
            _childViews.Add(WorkplaceView);
        }

        foreach (var view in _factoryOrder)
        {
            _childViews.Add(view);
        }

        return _childViews;
    }

    private static long Multiplier(BoosterConfigLink link) => link.Value?.multiplier ?? 0;

    private static IViewFactory? Views()
    {
        var views = App.Core?.Views;
        if (views == null)
        {
            EngineLog.LogError("The game view cannot build the zone: there is no view factory.");
        }

        return views;
    }

    // Every step below goes on to the next one when its view cannot be made or bound: the zone is then shown with
    // what could be built, and the game still starts, instead of waiting forever on a promise nobody settles.
    private void BuildZoneView(IZone zone, int render, Promise<IZoneView> result)
    {
        ZoneView?.ReturnToPool();
        ZoneView = null;
        if (Views() is not { } views)
        {
            Finish(render, result);
            return;
        }

        views.CreateAsync<IZoneView>(
            zone.View,
            view =>
            {
                if (Outdated(render, view))
                {
                    return;
                }

                ZoneView = view;
                view.Init(zone, this);
                BuildWorkplaceView(zone, render, result);
            },
            e =>
            {
                StepFailed("zone view", e);
                BuildWorkplaceView(zone, render, result);
            });
    }

    private void BuildWorkplaceView(IZone zone, int render, Promise<IZoneView> result)
    {
        WorkplaceView?.ReturnToPool();
        WorkplaceView = null;
        BuildStation<IWorkplaceView, IWorkplace>(zone.Workplace, render, "workplace view", v => WorkplaceView = v, () => BuildTransporterView(zone, render, result));
    }

    private void BuildTransporterView(IZone zone, int render, Promise<IZoneView> result)
    {
        TransporterView?.ReturnToPool();
        TransporterView = null;
        BuildStation<ITransporterView, ITransporter>(zone.Transporter, render, "transporter view", v => TransporterView = v, () => BuildFactories(zone, render, result));
    }

    private void BuildFactories(IZone zone, int render, Promise<IZoneView> result)
    {
        _factories.Clear();
        _factoryOrder.Clear();
        _factoriesBuffer.Clear();
        _factoriesBuffer.AddRange(zone.GetFactories());
        BuildFactory(0, render, result);
    }

    private void BuildFactory(int index, int render, Promise<IZoneView> result)
    {
        if (render != _render)
        {
            return;
        }

        if (index >= _factoriesBuffer.Count)
        {
            Finish(render, result);
            return;
        }

        var factory = _factoriesBuffer[index];
        BuildStation<IFactoryView, IFactory>(
            factory,
            render,
            "view of factory " + (index + 1),
            view =>
            {
                _factories[factory] = view;
                _factoryOrder.Add(view);
            },
            () => BuildFactory(index + 1, render, result));
    }

    private void BuildStation<V, C>(C? station, int render, string what, Action<V> keep, Action next)
        where V : class, IControllerView<C>
        where C : class, IController
    {
        if (station == null || Views() is not { } views)
        {
            next();
            return;
        }

        views.CreateAsync<V>(
            station.View,
            view =>
            {
                if (Outdated(render, view))
                {
                    return;
                }

                view.Init(station, this).Then(
                    () =>
                    {
                        if (render == _render)
                        {
                            keep(view);
                            next();
                        }
                    },
                    e =>
                    {
                        StepFailed(what, e);
                        if (render == _render)
                        {
                            // A view that could not bind is still the station's view: it is held, so it goes back
                            // to its pool with the others.
                            keep(view);
                            next();
                        }
                    });
            },
            e =>
            {
                StepFailed(what, e);
                next();
            });
    }

    private bool Outdated(int render, IView view)
    {
        if (render == _render)
        {
            return false;
        }

        view.ReturnToPool();
        return true;
    }

    private void Finish(int render, Promise<IZoneView> result)
    {
        if (render == _render)
        {
            result.Resolve(ZoneView!);
        }
    }

    private void StepFailed(string what, Exception e) =>
        EngineLog.LogError($"The game view could not build the {what} of {_zone?.Link}; the zone is shown without it: {e.Message}");

    private void FollowBoosters(IBoosterManager boosters)
    {
        if (!ReferenceEquals(_chipSource, boosters) && _chipSource != null)
        {
            _chipSource.OnMultipliersUpdated -= _refreshChips;
        }

        _chipSource = boosters;
        boosters.OnMultipliersUpdated -= _refreshChips;
        boosters.OnMultipliersUpdated += _refreshChips;
        RefreshChips();
    }

    private void RefreshChips()
    {
        _activeMultipliers.Clear();
        _boostersBuffer.Clear();
        if (_chipSource == null)
        {
            return;
        }

        foreach (var booster in _chipSource.GetActiveBoosters(BoosterType.Temporary, chipBoosterTarget))
        {
            var multiplier = Multiplier(booster.link);
            if (_activeMultipliers.Contains(multiplier))
            {
                continue;
            }

            _activeMultipliers.Add(multiplier);
            _boostersBuffer.Add(booster.link);
        }

        _boostersBuffer.Sort(_byMultiplier);
        if (chipBoosters == null)
        {
            return;
        }

        chipBoosters.SetUp<ChipBoosterView, BoosterConfigLink>(_boostersBuffer);
        var count = chipBoosters.ActiveElementsCount;
        if (count == 0)
        {
            return;
        }

        var first = chipBoosters.GetElementAt<ChipBoosterView>(0)?.Renderer;
        var order = first?.SortingOrder ?? 0;
        var i = 0;
        foreach (var chip in chipBoosters.GetActiveElements<ChipBoosterView>())
        {
            if (chip.Renderer is { } renderer)
            {
                renderer.SortingOrder = order + i;
            }

            i++;
        }
    }
}
