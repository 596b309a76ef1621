namespace Plinth.Core;

/// <summary>A source of moments at which the unlocker views that listen must read their unlocker again.</summary>
public interface IUnlockerUpdater
{
    event Action OnUnlockedShouldUpdate;
}
