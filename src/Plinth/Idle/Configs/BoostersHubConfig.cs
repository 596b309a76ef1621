using Engine;
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

/// <summary>The booster targets a station reacts to.</summary>
[PrewarmAsset]
public class BoostersHubConfig : DataAsset
{
    public BoosterTargetLink moveSpeedBooster = new();
}
