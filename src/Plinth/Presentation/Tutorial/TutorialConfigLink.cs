using Plinth.Core;

namespace Plinth.Tutorials;

/// <summary>A link to a <see cref="TutorialConfig"/>.</summary>
public class TutorialConfigLink : LinkTo<TutorialConfig>
{
}
