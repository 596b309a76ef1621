namespace Brannock.Pacing;

/// <summary>Something the player met for the first time: a zone, a prestige level or a planet further than before.</summary>
/// <param name="Second">The second of play it came at.</param>
/// <param name="At">The device clock's time then.</param>
public sealed record NewThing(long Second, DateTime At, string What);
