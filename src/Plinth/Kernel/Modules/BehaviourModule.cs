using Engine;

namespace Plinth.Core;

/// <summary>
/// Base of modules that live as a component on a scene object of their own. Unloading destroys that object with
/// everything on it. Same initialisation contract as <see cref="Module"/>; a failing <see cref="GetInitPromise"/> is not
/// logged here but reaches the caller through the rejected promise.
/// </summary>
public abstract class BehaviourModule : Behaviour, IModule
{
    protected BehaviourModule() => ModuleCore = new ModuleCore(this);

    public bool Initialized => ModuleCore.Initialized;

    public IPromise? InitPromise => ModuleCore.InitPromise;

    internal ModuleCore ModuleCore { get; }

    protected IApp App => ModuleCore.App!;

    public virtual IEnumerable<ModuleLink?> GetDependencies() => ModuleCore.Dependencies();

    // Each step of the life of a module, with the hook its subclasses fill in beside it.
    public void SetUp(IApp app) => ModuleCore.SetUp(app, OnSetUp);

    protected virtual void OnSetUp(IApp app)
    {
    }

    public IPromise Init() => ModuleCore.Init(GetInitPromise, OnInit, logFailure: false);

    protected virtual IPromise GetInitPromise() => Promise.Resolved();

    protected virtual void OnInit()
    {
    }

    /// <summary>Ends what lives with the module, then destroys its object.</summary>
    public virtual void Unload()
    {
        ModuleCore.Unloading();
        if (IsAlive)
        {
            SceneObject.Destroy(Owner);
        }
    }

    public void SetConfig(ModuleConfigLink? configLink) => ModuleCore.ConfigLink = configLink;

    public T? GetModuleConfig<T>()
        where T : class => ModuleCore.Config<T>();

    public IPromise<T?> GetModuleConfigAsync<T>()
        where T : class => ModuleCore.ConfigAsync<T>();
}
