namespace Plinth.Core;

/// <summary>An effect asset told when an ability starts and when it ends or is disabled.</summary>
public interface IAbilityHandler
{
    event Action OnAbilityStarted;

    event Action OnAbilityEnded;

    void HandleStart(long power, long endTime);

    void HandleEnd();
}
