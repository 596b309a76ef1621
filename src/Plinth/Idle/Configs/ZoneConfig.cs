using Engine;
using Plinth.Core;
using Plinth.Core.Prestige;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Configs;

/// <summary>One zone: the configs of its stations, its prestige track and what unlocking it takes.</summary>
[PrewarmAsset]
public class ZoneConfig : DataAsset
{
    /// <summary>A season event's zone: no offline-revenue window, not on the map's list.</summary>
    public bool isEventZone;

    public SpriteLink icon = new();

    public ZonePrestigeState defaultPrestige = new();

    public PriceLink unlockPrice = new();

    /// <summary>Prestige is offered only when this has at least one level.</summary>
    public PrestigeSettings prestige = new();

    public TransporterConfigLink transporter = new();

    public WorkplaceConfigLink workplace = new();

    public FactoryConfigLink factory = new();

    /// <summary>Must be unlocked before this zone can be; empty for none.</summary>
    public ZoneConfigLink parentZone = new();

    public ViewLink view = new();

    public ViewLink factoryWorkerView = new();

    public ViewLink workplaceWorkerView = new();

    public float offlineRevenueTimeMax = 86400f;

    /// <summary>Minutes: a shorter absence shows no offline-revenue window.</summary>
    public float offlineRevenueTimeMin = 0.5f;
}
