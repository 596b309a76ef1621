namespace Plinth.Core;

/// <summary>The base of every module configuration asset.</summary>
public class ModuleConfig
{
    /// <summary>Switches on the gated log output of a plain module.</summary>
    public bool enableDebugLog;
}
