namespace Plinth.Core;

/// <summary>Something bought through an unlocker.</summary>
public interface IUnlockable
{
    IUnlocker Unlocker { get; }
}
