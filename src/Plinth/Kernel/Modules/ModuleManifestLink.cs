namespace Plinth.Core;

/// <summary>A link to the application's module manifest; the boot configuration holds one.</summary>
[LinkFolder("Configs")]
public class ModuleManifestLink : LinkTo<BaseModuleManifest>
{
}
