using Plinth.Core;

namespace Plinth.Playfab;

/// <summary>A link to a <see cref="ScoresHandler"/>.</summary>
[FlatHierarchy]
public class ScoresHandlerLink : LinkTo<ScoresHandler>
{
}
