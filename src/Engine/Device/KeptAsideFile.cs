namespace Engine;

/// <summary>
/// A file of the game's data that could not be used and was moved out of the way, kept as it was.
/// </summary>
/// <param name="Path">Where it was.</param>
/// <param name="KeptAs">Where it is now; none when it could not be moved (it is then left where it was, and nothing is written over it).</param>
/// <param name="Damage">Why it could not be used.</param>
/// <param name="Detail">The reader's own words, for the log.</param>
public sealed record KeptAsideFile(string Path, string? KeptAs, FileDamage Damage, string Detail);
