namespace Plinth.Core;

/// <summary>Turns module links into module objects and lists the application's modules.</summary>
public interface IModuleFactory
{
    /// <summary>The module for interface T.</summary>
    IPromise<T> CreateModule<T>()
        where T : class;

    /// <summary>The module object for one link, neither set up nor initialised.</summary>
    IPromise<IModule> CreateModule(ModuleLink? moduleLink);

    /// <summary>The application's module list in creation order; built anew on each walk.</summary>
    IEnumerable<ModuleLink> GetModuleLinks();
}
