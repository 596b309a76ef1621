namespace Plinth.Core;

/// <summary>
/// A service of the application. The application object makes it from a manifest entry, calls <see cref="SetUp"/>
/// once, settles the modules that <see cref="GetDependencies"/> names and then calls <see cref="Init"/>.
/// </summary>
public interface IModule
{
    /// <summary>Starts the initialisation once; every call hands back the same promise.</summary>
    IPromise Init();

    /// <summary>Releases the module when the application is torn down.</summary>
    void Unload();

    /// <summary>
    /// The manifest entries of the modules to initialise first, one per declared interface in declared order,
    /// none where the manifest has no entry. Lazy: each entry is looked up as the sequence is walked.
    /// </summary>
    IEnumerable<ModuleLink?> GetDependencies();

    /// <summary>Hands the application object to the module, before anything else is asked of it.</summary>
    void SetUp(IApp app);
}
