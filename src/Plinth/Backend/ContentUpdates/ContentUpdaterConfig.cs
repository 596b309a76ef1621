using Plinth.Core;

namespace Plinth.ContentUpdates;

public class ContentUpdaterConfig : ModuleConfig
{
    /// <summary>Seconds of real time between two periodic checks.</summary>
    public long regularCheckFrequencySeconds = 120;

    /// <summary>Also check when the application regains focus.</summary>
    public bool checkOnApplicationFocus = true;

    /// <summary>Seconds of application time that must have passed since the last automatic check.</summary>
    public long minTimeBetweenChecks = 60;

    /// <summary>The update window offers a skip button.</summary>
    public bool allowSkipUpdate = true;

    /// <summary>Check at start, periodically and on focus; when false, only manual checks happen.</summary>
    public bool automaticallyCheckForUpdates = true;
}
