namespace Plinth.Core;

/// <summary>
/// A behaviour module carrying sub-modules: the module components on its own object (after itself) and on its
/// active descendants. They are set up with the composite and initialised one after another in that order; one that
/// fails is skipped and the composite still resolves. Their declared dependencies are not resolved, and the
/// application object does not know them as modules.
/// </summary>
public abstract class CompositeModule : BehaviourModule
{
    private readonly List<IModule> _subModules = new();

    protected IReadOnlyList<IModule> SubModules => _subModules;

    protected override void OnSetUp(IApp app)
    {
        _subModules.Clear();
        _subModules.AddRange(Owner.GetComponentsInChildren<IModule>());

        // Never itself: a composite among its own sub-modules would initialise itself without end.
        _subModules.Remove(this);

        foreach (var subModule in _subModules)
        {
            subModule.SetUp(app);
        }
    }

    protected override IPromise GetInitPromise()
    {
        var promise = Promise.Create();
        InitFrom(0, promise);
        return promise;
    }

    protected virtual void OnSubModuleInitialized(IModule subModule)
    {
    }

    protected T? GetSubmodule<T>()
        where T : class
    {
        foreach (var subModule in _subModules)
        {
            if (subModule is T match)
            {
                return match;
            }
        }

        return null;
    }

    protected IEnumerable<T> GetSubmodules<T>()
        where T : class
    {
        foreach (var subModule in _subModules)
        {
            if (subModule is T match)
            {
                yield return match;
            }
        }
    }

    private void InitFrom(int index, Promise promise)
    {
        if (index >= _subModules.Count)
        {
            promise.Resolve();
            return;
        }

        var subModule = _subModules[index];
        var init = subModule.Init();
        init.Done(() =>
        {
            OnSubModuleInitialized(subModule);
            InitFrom(index + 1, promise);
        });
        init.Catch(_ => InitFrom(index + 1, promise));
    }
}
