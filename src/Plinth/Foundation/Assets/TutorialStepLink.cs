namespace Plinth.Core;

/// <summary>A link to a <see cref="TutorialStep"/>.</summary>
[FlatHierarchy]
public class TutorialStepLink : LinkTo<TutorialStep>
{
}
