namespace Plinth.Core;

/// <summary>What a station offers the upgrade screens.</summary>
public interface IUpgradable
{
    IUpgradeController UpgradeController { get; }

    IUpgradableState UpgradeState { get; }
}
