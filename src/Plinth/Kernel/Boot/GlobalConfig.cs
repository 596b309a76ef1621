namespace Plinth.Core;

/// <summary>The application's global configuration.</summary>
public class GlobalConfig
{
    /// <summary>The application's package id.</summary>
    public string bundleId = string.Empty;
}
