using Plinth.Gravelmoor.Configs;

namespace Brannock.Core;

/// <summary>The planet of a zone: the bots' phase times at speed 1, the tap start delays and speed-up, and the bot limit.</summary>
public class MinerConfig : WorkplaceConfig
{
    /// <summary>Seconds the move to the next planet lasts.</summary>
    public float planetSwitchDuration;

    public float botTimeToReachMine;

    public float botDiggingTime;

    public float turnAroundTime;

    public float botReturnToStorageTime;

    public float botUnloadingTime;

    /// <summary>Bounds of the random wait of every idle bot after the first when the planet is tapped.</summary>
    public float maxBotStartDelay;

    public float minBotStartDelay;

    public int maximumMiningBotsAmount;

    /// <summary>Factor of every bot speed while a tap's speed-up runs.</summary>
    public float amountOfSpeedIncrementOnTap;

    public float durationOfIncreasedSpeedOnTap;
}
