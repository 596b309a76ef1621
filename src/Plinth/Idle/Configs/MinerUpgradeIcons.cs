/*
 * Extends the base upgrade icons with one sprite link per stat, covering factory, transporter and
 * income figures. It holds data only, and each link starts as an object, so the fields are not
 * null by default.
 */
using Plinth.Core;
using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Gravelmoor.Configs;

/// <summary>Icons of the stat rows the station upgrade previews list.</summary>
public class MinerUpgradeIcons : UpgradeIcons
{
    public SpriteLink totalFactoryProduction = new();

    public SpriteLink factoryProductionSpeed = new();

    public SpriteLink transporterSpeedIcon = new();

    public SpriteLink capacityIcon = new();

    public SpriteLink loadSpeedIcon = new();

    public SpriteLink oneBundleIcon = new();

    public SpriteLink totalProductionIcon = new();

    public SpriteLink totalTransferIcon = new();

    public SpriteLink incomeIcon = new();

    public SpriteLink factoryBatchSize = new();
}
