using Engine;

namespace Plinth.Core;

/// <summary>A link to an object template taken as a whole.</summary>
public class SceneObjectLink : LinkTo<SceneObject>
{
}
