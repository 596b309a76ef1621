using Plinth.Core;

namespace Brannock.Core;

/// <summary>The game's boot on its first scene: makes <see cref="Root"/> from the game's manifest.</summary>
public sealed class Boot : AppSceneBoot<Root>
{
    /// <summary>
    /// Runs once, when the boot's delay is over and before the application and its modules are made: the program
    /// finishes there what only the modules need (the backend they call), so the loading screen is not kept waiting.
    /// </summary>
    public Action? BeforeModules { get; set; }

    public override void OnAppWillBoot()
    {
        var before = BeforeModules;
        BeforeModules = null;
        before?.Invoke();
        base.OnAppWillBoot();
    }
}
