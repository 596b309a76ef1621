using Engine;

namespace Plinth.Core;

/// <summary>
/// The base of every module configuration asset. Configs are preloaded at start-up, so a module can read its own
/// synchronously from the moment it is made.
/// </summary>
[PrewarmAsset]
public class ModuleConfig : DataAsset
{
    /// <summary>Switches on the gated log output of a plain module.</summary>
    public bool enableDebugLog;
}
