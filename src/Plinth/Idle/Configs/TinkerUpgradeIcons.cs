/*
 * Adds five battle stat icons to the station icons, so one asset can serve both kinds of rows.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class TinkerUpgradeIcons : MinerUpgradeIcons
{
    public SpriteLink totalBattleProduction = new();

    public SpriteLink battleSpeed = new();

    public SpriteLink battleSize = new();

    public SpriteLink battleMoveSpeed = new();

    public SpriteLink battleUnitsAmount = new();
}
