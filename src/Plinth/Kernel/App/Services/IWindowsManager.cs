namespace Plinth.Core;

/// <summary>The windows module: the window stack and full-screen transitions.</summary>
[ModuleGroup("Core Modules")]
public interface IWindowsManager : IModule
{
    /// <summary>
    /// Covers the screen, runs <paramref name="action"/> once covered and uncovers after
    /// <paramref name="promiseToWait"/> has settled either way. Never rejects.
    /// </summary>
    IPromise MakeTransition(IPromise promiseToWait, Action action);
}
