namespace Plinth.Core;

/// <summary>A saved record with a level, counted from 0 and shown as <see cref="Level"/> + 1.</summary>
public interface IUpgradableState
{
    long Level { get; }
}
