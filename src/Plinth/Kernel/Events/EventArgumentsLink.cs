namespace Plinth.Core;

/// <summary>A link to an <see cref="EventArguments"/> asset.</summary>
public class EventArgumentsLink : LinkTo<EventArguments>
{
}
