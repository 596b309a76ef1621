using Engine;
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

/// <summary>The idle game as a whole: its worlds, boosters, season events and game-wide links.</summary>
public class GameConfig : DataAsset
{
    public BoosterManagerConfigLink boostersConfig = new();

    /// <summary>Their order is the precedence when several run at once.</summary>
    public List<SeasonEventLink> currentEvents = [];

    public BoosterTargetLink revenueBooster = new();

    /// <summary>Where a new player starts, and the fallback world.</summary>
    public WorldConfigLink startWorld = new();

    public ViewLink mapView = new();

    /// <summary>Multiplies all revenue.</summary>
    public BoosterTargetLink globalRevenueBooster = new();

    /// <summary>Buying it doubles offline revenue.</summary>
    public ShopItemLink offlineRevenueOffer = new();

    /// <summary>Its active boosters raise the active zone's offline-revenue cap.</summary>
    public BoosterTargetLink autoWorkplaceSkipBooster = new();

    public FundsSourceLink hardFunds = new();

    public SoundsConfigLink soundConfig = new();

    public List<WorldConfigLink> worlds = [];

    /// <summary>The simulation runs only while this is the open stage.</summary>
    public ViewLink gameView = new();

    public float cloudSaveFrequency = 60.0f;

    public float saveFrequency = 60.0f;

    /// <summary>A raw compressed save loaded in place of the stored one in an editor development run only.</summary>
    public string debugRawSave = string.Empty;
}
