namespace Plinth.Core;

/// <summary>A link to a module's config asset.</summary>
public class ModuleConfigLink : LinkTo<ModuleConfig>
{
}
