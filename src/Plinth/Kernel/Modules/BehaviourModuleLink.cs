namespace Plinth.Core;

/// <summary>A link to an object template whose root carries a behaviour module.</summary>
public class BehaviourModuleLink : LinkToPrefab<BehaviourModule>
{
}
