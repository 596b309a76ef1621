using Engine;
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

/// <summary>One world of zones and the soft currency all their revenue goes into.</summary>
[PrewarmAsset]
public class WorldConfig : DataAsset
{
    public FundsSourceLink softCurrency = new();

    public ZoneConfigLink startZone = new();

    public List<ZoneConfigLink> zones = [];
}
