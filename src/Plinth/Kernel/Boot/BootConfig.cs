using Engine;

namespace Plinth.Core;

/// <summary>
/// Where the boot finds the module manifest and the global configuration: a data asset among the built-in resources
/// under the name "BootConfig", read once and kept for the process.
/// </summary>
public class BootConfig : DataAsset
{
    public const string ResourceName = "BootConfig";

    private static BootConfig? _main;

    /// <summary>Build number of the content this configuration ships with.</summary>
    public int buildNumber;

    public ModuleManifestLink modulesManifest = Link.Create<ModuleManifestLink>("Configs/ModuleManifest");

    public GlobalConfigLink globalConfig = Link.Create<GlobalConfigLink>("Configs/GlobalConfig");

    /// <summary>The built-in configuration; a file-not-found failure when the resource is missing.</summary>
    public static BootConfig Main => _main ??= BuiltIn.Load<BootConfig>(ResourceName)
        ?? throw new FileNotFoundException("BootConfig not found! Should be at Resources/" + ResourceName);

    /// <summary>Forgets the configuration read, so the next <see cref="Main"/> reads the resource again (tests).</summary>
    internal static void Forget() => _main = null;
}
