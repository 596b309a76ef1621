namespace Plinth.Core;

/// <summary>
/// The application's start-up states. Start-up reaches them in the order 1, 3, 2, 4 (assets are preloaded before the
/// core modules settle); waits compare the numbers, so <see cref="CoreModulesInitialized"/> counts as reached as soon
/// as <see cref="AssetsPreloaded"/> is set.
/// </summary>
public enum AppState
{
    Asleep = 0,
    Loading = 1,
    CoreModulesInitialized = 2,
    AssetsPreloaded = 3,
    ModulesInitialized = 4,
}
