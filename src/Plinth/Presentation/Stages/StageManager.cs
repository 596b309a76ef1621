/*
 * Load raises the loading flag and hands the app a transition whose callback runs Switch. Switch
 * remembers and closes the stage being left, then takes the new one from the built stages or the
 * view factory. Either way a StageLoad ends the load, through Activate when the stage opens or
 * through Fail. Both lower the flag, then resolve the completion promise that ends the transition,
 * then settle the caller's promise. LoadPrevious is a Load of the top history entry.
 */
using Engine;

namespace Plinth.Core;

/// <summary>
/// Switches stages inside the application's screen transition, keeps every stage it built for reuse, and keeps the
/// stages left behind (most recent on top) for <see cref="LoadPrevious"/>. A stage that cannot be built or opened
/// ends its load: the screen uncovers, the load is rejected, the previous stage stays the active one, and the next
/// load is accepted.
/// </summary>
public sealed class StageManager : IStageManager
{
    private const string AlreadyLoading = "Already loading stage";

    private readonly IApp _app;
    private readonly StatefulEvent<bool> _isLoading = new(false);
    /// <summary>
    /// Links of the stages left, not the stages themselves, so going back to one that was unloaded
    /// builds it again.
    /// </summary>
    private readonly Stack<ViewLink> _history = new();
    private readonly Dictionary<ViewLink, IStage> _loadedStages = new();

    public StageManager(IApp app) => _app = app ?? throw new ArgumentNullException(nameof(app));

    public event Action<ViewLink> OnStageLoaded = delegate { };

    public IStage? ActiveStage { get; private set; }

    public ViewLink? ActiveStageLink { get; private set; }

    public IStatefulEvent<bool> IsLoading => _isLoading;

    /// <summary>The stages left behind, most recent first.</summary>
    public IEnumerable<ViewLink> History => _history;

    public IPromise<T> Load<T>(ViewLink stageLink)
        where T : class, IStage
    {
        ArgumentNullException.ThrowIfNull(stageLink);
        if (_isLoading.Value)
        {
            return Promise<T>.Rejected(new InvalidOperationException(AlreadyLoading));
        }

        // Raised before the transition starts, so a second Load made before Switch has run is
        // already refused.
        _isLoading.SetValue(true);
        var result = Promise<T>.Create();
        var completion = Promise.Create();
        _app.MakeTransition(completion, () => Switch(stageLink, result, completion));
        return result;
    }

    /// <summary>Refused, with the history untouched, while a load runs; a failed load puts its entry back.</summary>
    public IPromise LoadPrevious()
    {
        if (_history.Count == 0)
        {
            return Promise.Resolved();
        }

        if (_isLoading.Value)
        {
            return Promise.Rejected(new InvalidOperationException(AlreadyLoading));
        }

        // Popped before the load because Switch pushes the stage being left. With B over A in the
        // history and C active, B is popped and opened and C is pushed, leaving C over A; another
        // call then returns to C.
        var link = _history.Pop();
        var promise = Promise.Create();
        var load = Load<IStage>(link);
        load.Done(_ => promise.Resolve());
        load.Catch(e =>
        {
            // Fail has already removed the entry Switch pushed by the time this runs, so the push
            // restores the history exactly.
            _history.Push(link);
            promise.Reject(e);
        });
        return promise;
    }

    /// <summary>
    /// A null link or one with no built stage is ignored. The entry is removed first, so the next
    /// load of that link builds a new stage; the promise of the unloading is not awaited.
    /// </summary>
    public void UnloadStage(ViewLink stage)
    {
        if (stage != null && _loadedStages.Remove(stage, out var loaded))
        {
            loaded.UnloadStage(this);
        }
    }

    private void Switch<T>(ViewLink stageLink, Promise<T> result, Promise completion)
        where T : class, IStage
    {
        // Created before anything changes, since its constructor records the active stage and link
        // that Fail puts back.
        var load = new StageLoad<T>(this, stageLink, result, completion);
        // The first load has nothing to leave, and reloading the active path neither closes the
        // stage nor adds it to the history.
        if (ActiveStageLink != null && ActiveStageLink.GetPath() != stageLink.GetPath())
        {
            _history.Push(ActiveStageLink);
            load.PushedHistory = true;
            try
            {
                ActiveStage?.CloseStage(this);
            }
            catch (Exception e)
            {
                // The closing stage's outcome is not awaited; a throwing one must not stop the switch.
                EngineLog.LogException(e);
            }
        }

        if (_loadedStages.TryGetValue(stageLink, out var built))
        {
            if (built is T typed)
            {
                load.Activate(typed);
            }
            else
            {
                load.Fail(new InvalidCastException($"The stage built for {stageLink.GetPath()} is a {built.GetType().Name}, not a {typeof(T).Name}."));
            }

            return;
        }

        var views = _app.Views;
        if (views == null)
        {
            load.Fail(new InvalidOperationException("There is no view factory to build the stage with."));
            return;
        }

        var created = views.CreateAsync<T>(stageLink);
        created.Done(load.Activate);
        created.Catch(load.Fail);
    }

    /// <summary>One load: what it changed, so a failure can put the previous stage back.</summary>
    private sealed class StageLoad<T>
        where T : class, IStage
    {
        private readonly StageManager _owner;
        private readonly ViewLink _link;
        private readonly Promise<T> _result;
        private readonly Promise _completion;
        private readonly IStage? _previousStage;
        private readonly ViewLink? _previousLink;
        /// <summary>
        /// Set by whichever of opening or failing comes first; the later one then does nothing, so
        /// a load ends only once.
        /// </summary>
        private bool _ended;

        public StageLoad(StageManager owner, ViewLink link, Promise<T> result, Promise completion)
        {
            _owner = owner;
            _link = link;
            _result = result;
            _completion = completion;
            _previousStage = owner.ActiveStage;
            _previousLink = owner.ActiveStageLink;
        }

        public bool PushedHistory { get; set; }

        public void Activate(T stage)
        {
            // Set before opening, so a stage that asks the manager while it opens finds itself
            // active; Fail undoes both.
            _owner.ActiveStage = stage;
            _owner.ActiveStageLink = _link;
            IPromise opening;
            try
            {
                opening = stage.OpenStage(_owner);
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }

            opening.Done(() =>
            {
                if (_ended)
                {
                    return;
                }

                _ended = true;
                // Lowered before the promises and the event, so their listeners may start another
                // load at once.
                _owner._isLoading.SetValue(false);
                _completion.Resolve();
                // Stored only after opening, so a newly built stage that fails to open is not
                // reused. For a reused stage the link is already present and TryAdd changes
                // nothing.
                _owner._loadedStages.TryAdd(_link, stage);
                _owner.OnStageLoaded(_link);
                _result.Resolve(stage);
            });
            opening.Catch(Fail);
        }

        public void Fail(Exception error)
        {
            if (_ended)
            {
                return;
            }

            _ended = true;
            EngineLog.LogError($"Cannot load stage {_link.GetPath()}: {error.Message}");
            _owner.ActiveStage = _previousStage;
            _owner.ActiveStageLink = _previousLink;
            // Removes only the entry this load pushed; a reload of the active path pushed none,
            // and popping then would lose an older stage.
            if (PushedHistory && _owner._history.Count > 0)
            {
                _owner._history.Pop();
            }

            _owner._isLoading.SetValue(false);
            _completion.Resolve();
            _result.Reject(error);
        }
    }
}
