using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// When widgets may use the localization module: from the core modules' readiness on, as the widgets' texts need;
/// the module itself is made with the manifest's modules, so a widget that asks before it is ready asks again once
/// the application has started (its init promise, which a teardown replaces, so this also holds after a restart).
/// </summary>
internal static class LocalizationAccess
{
    public static void WhenReady(Action<ILocalizationManager> action)
    {
        App.WaitForState(AppState.CoreModulesInitialized, () =>
        {
            if (AppAccess.Current()?.GetModule<ILocalizationManager>() is { } ready)
            {
                action(ready);
                return;
            }

            App.InitPromise.Done(() =>
            {
                if (AppAccess.Current()?.GetModule<ILocalizationManager>() is { } late)
                {
                    action(late);
                }
            });
        });
    }
}
