namespace Plinth.Core;

/// <summary>
/// The world-input module: turns the primary pointer's press and release into pointer calls on the registered world
/// objects under it. Objects register for good; there is no way to unregister.
/// </summary>
[ModuleGroup("Core Modules")]
public interface IEventManager : IModule
{
    /// <summary>Whether the pointer is over the user interface, which then takes the tap.</summary>
    bool IsPointerHandledByUI { get; }

    void Register(IPhysics2DClick handler);

    /// <summary>Whether some world object is pressed and not yet released.</summary>
    bool IsPhysics2DClicked();
}
