using Engine;

namespace Plinth.Core;

/// <summary>A placeholder module: it does nothing and says so each time it is initialised.</summary>
public class DummyModule : IModule
{
    public IPromise Init()
    {
        EngineLog.LogWarning("Module " + GetType().Name + " not implemented!");
        return Promise.Resolved();
    }

    public IPromise InitModule() => Promise.Resolved();

    public void Unload()
    {
    }

    public IEnumerable<ModuleLink?> GetDependencies() => [];

    public void SetUp(IApp app)
    {
    }
}
