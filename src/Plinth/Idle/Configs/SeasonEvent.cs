/*
 * Stores when an event runs, its world and its tasks, and derives the seconds left to its start
 * and end from the idle clock.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

/// <summary>A timed season event with its own world and its tasks.</summary>
[PrewarmAsset]
public class SeasonEvent : DataAsset, ITimeLimit
{
    public UnixTimestamp startTime;

    public UnixTimestamp endTime;

    public string nameKey = string.Empty;

    public WorldConfigLink world = new();

    public List<EventTask> tasks = [];

    public SpriteLink icon = new();

    /// <summary>
    /// Never negative: a start at 100 with the clock at 130 gives 0.
    /// </summary>
    public long TimeTillStart => Math.Max(0, startTime.timestampSeconds - IdleClock.Now);

    public long TimeTillEnd => Math.Max(0, endTime.timestampSeconds - IdleClock.Now);
}
