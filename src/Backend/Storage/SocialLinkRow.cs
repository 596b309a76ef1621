namespace Backend.Storage;

/// <summary>The social user linked to an account: their id, their name and the ids of their friends when last seen.</summary>
public sealed record SocialLinkRow(string PlayerId, string SocialId, string FullName, IReadOnlyList<string> Friends);
