/*
 * Closes the generic link over UpgradeIcons, so UpgradeSettings can refer to an icon set.
 */
using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Core;

public class UpgradeIconsLink : LinkToScriptable<UpgradeIcons>
{
}
