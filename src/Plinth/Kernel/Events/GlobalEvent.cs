namespace Plinth.Core;

/// <summary>An event shared through a data asset: whoever reaches the asset can listen to it or raise it.</summary>
public class GlobalEvent
{
}
