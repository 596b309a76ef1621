using Brannock.Screens;
using Engine;
using Plinth.Core;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// The development mode that opens one of the game's windows over the game once start-up is over, to look at it
/// without the screens that lead there: "settings" the settings window, "languages" the language selector over it.
/// </summary>
internal sealed class WindowPreview : Behaviour
{
    public const string Settings = "settings";
    public const string Languages = "languages";

    public string window = Settings;

    public static IReadOnlyList<string> Names { get; } = [Settings, Languages];

    public static bool Exists(string? name) => name != null && Names.Contains(name);

    protected override void OnUpdate()
    {
        if (App.State != AppState.ModulesInitialized || App.Core?.Windows is not { } windows)
        {
            return;
        }

        Enabled = false;
        windows.Show<SettingsWindow>();
        if (window == Languages)
        {
            windows.Show<LanguageSelectorWindow>();
        }
    }
}
