namespace Plinth.Core;

/// <summary>
/// Saved with the game: the backend account whose cloud copy this save belongs to, and which cloud copy it was last
/// in step with. A login that reaches another account (a social login, say) must not upload this save over that
/// account's copy before the player chose; nor may a device whose save fell behind the copy another device uploaded.
/// </summary>
[SavedRecord]
public sealed class CloudSaveOwner
{
    /// <summary>The backend player id; empty until the save met an account.</summary>
    public string accountId = string.Empty;

    /// <summary>A new random mark at each upload, travelling inside the uploaded copy; empty before the first.</summary>
    public string revision = string.Empty;

    /// <summary>The mark of the cloud copy this save last matched: the one it uploaded or adopted.</summary>
    public string basedOn = string.Empty;
}
