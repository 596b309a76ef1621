using Engine;

namespace Plinth.Core;

/// <summary>A component that acts once every module has settled: at once when that has already happened.</summary>
public abstract class AppListener : Behaviour
{
    public abstract void OnAppInitialized();

    protected override void OnStart() => App.WaitForState(AppState.ModulesInitialized, OnAppInitialized);
}
