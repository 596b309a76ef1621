using Plinth.Core;

namespace Plinth.Appsflyer;

/// <summary>The attribution sink's settings.</summary>
public class AppsflyerConfig : ModuleConfig
{
    /// <summary>The attribution service's developer key, handed over at start-up.</summary>
    public string devKey = string.Empty;

    /// <summary>The store id of the iOS build; the desktop and Android builds do not read it.</summary>
    public string iOSAppId = string.Empty;

    /// <summary>Whether the game's own events (<see cref="IAnalyticsManager.LogEvent"/>) are sent; purchases, ad views and levels always are.</summary>
    public bool trackCustomEvents = true;
}
