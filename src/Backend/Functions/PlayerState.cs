namespace Backend.Functions;

/// <summary>What the service keeps of one player's economy: the wallet and the stored copy of the progress.</summary>
public sealed class PlayerState
{
    public int rubyCredits;

    /// <summary>Nothing until the first upload or claim.</summary>
    public StoredProgress? progress;
}
