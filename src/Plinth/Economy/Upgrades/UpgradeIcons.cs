using Engine;

namespace Plinth.Core.SharedData.Upgrades;

/// <summary>The base of the icon sets that label the rows of an upgrade preview.</summary>
public abstract class UpgradeIcons : DataAsset
{
}
