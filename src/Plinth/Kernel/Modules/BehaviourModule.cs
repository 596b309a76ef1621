using Engine;

namespace Plinth.Core;

/// <summary>
/// Base of modules that live as a component on a scene object of their own. Unloading destroys that object with
/// everything on it. Same initialisation contract as <see cref="Module"/>; a failing <see cref="GetInitPromise"/> is not
/// logged here but reaches the caller through the rejected promise.
/// </summary>
public abstract class BehaviourModule : Behaviour, IModule
{
    private IPromise? initPromise;
    private ModuleConfigLink? configLink;

    public bool Initialized => ModuleLifecycle.IsResolved(initPromise);

    public IPromise? InitPromise => initPromise;

    protected IApp App { get; private set; } = null!;

    public virtual IEnumerable<ModuleLink?> GetDependencies() => ModuleLifecycle.Dependencies(App, GetType());

    public void SetUp(IApp app)
    {
        App = app;
        OnSetUp(app);
    }

    public IPromise Init() => ModuleLifecycle.Init(ref initPromise, GetInitPromise, OnInit, logFailure: false);

    public virtual void Unload()
    {
        if (IsAlive)
        {
            SceneObject.Destroy(Owner);
        }
    }

    public void SetConfig(ModuleConfigLink? configLink) => this.configLink = configLink;

    public T? GetModuleConfig<T>()
        where T : class => ModuleConfigs.Get<T>(configLink);

    public IPromise<T?> GetModuleConfigAsync<T>()
        where T : class => ModuleConfigs.GetAsync<T>(configLink);

    protected virtual void OnSetUp(IApp app)
    {
    }

    protected virtual void OnInit()
    {
    }

    protected virtual IPromise GetInitPromise() => Promise.Resolved();
}
