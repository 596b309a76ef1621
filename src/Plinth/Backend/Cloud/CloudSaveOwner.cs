namespace Plinth.Core;

/// <summary>
/// Saved with the game: the backend account whose cloud copy this save belongs to. A login that reaches another
/// account (a social login, say) must not upload this save over that account's copy before the player chose.
/// </summary>
[SavedRecord]
public sealed class CloudSaveOwner
{
    /// <summary>The backend player id; empty until the save met an account.</summary>
    public string accountId = string.Empty;
}
