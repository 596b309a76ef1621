namespace Plinth.Core;

/// <summary>A link to the global configuration.</summary>
[LinkFolder("Configs")]
public class GlobalConfigLink : LinkTo<GlobalConfig>
{
}
