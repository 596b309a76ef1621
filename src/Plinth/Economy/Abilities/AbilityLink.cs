namespace Plinth.Core;

/// <summary>A link to an ability; abilities are the same when their links are.</summary>
public class AbilityLink : LinkToScriptable<Ability>
{
}
