using Engine;
using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Core;

/// <summary>A stat the screens describe: its text, its icon and its strength by level (read by whoever applies it).</summary>
public class BaseStatInfo : DataAsset
{
    public string descriptionKey = string.Empty;

    public SpriteLink icon = new();

    public IntStat power = new();
}
