using Engine;

namespace Plinth.Core;

/// <summary>
/// Where the boot finds the module manifest and the global configuration: a data asset among the built-in resources
/// under the name "BootConfig", read once per asset store and kept by it. Its links keep the manifest and, through it,
/// every config and currency the game changes while it runs, so a game started over another store (a second game in
/// the process) reads all of them afresh instead of inheriting the objects an earlier game played with.
/// </summary>
public class BootConfig : DataAsset
{
    public const string ResourceName = "BootConfig";

    /// <summary>Build number of the content this configuration ships with.</summary>
    public int buildNumber;

    public ModuleManifestLink modulesManifest = Link.Create<ModuleManifestLink>("Configs/ModuleManifest");

    public GlobalConfigLink globalConfig = Link.Create<GlobalConfigLink>("Configs/GlobalConfig");

    /// <summary>The built-in configuration of the current asset store; a file-not-found failure when the resource is missing.</summary>
    public static BootConfig Main => BuiltIn.Load<BootConfig>(ResourceName)
        ?? throw new FileNotFoundException("BootConfig not found! Should be at Resources/" + ResourceName);
}
