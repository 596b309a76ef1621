namespace Brannock.Core;

/// <summary>A mining bot's phase. The numbers are saved nowhere, but views switch on them; the loop runs them in another order.</summary>
public enum BotStatus
{
    Idle = 0,
    GoingToMine = 1,
    TurningAround = 2,
    Digging = 3,
    GoingToStorage = 4,
    Unloading = 5,
    ReturningToPosition = 6,
}
