namespace Sdk.Social;

/// <summary>One person of the social directory.</summary>
public sealed class SocialUser
{
    private readonly List<string> _friends = new();

    public SocialUser(string id, string name, string? email)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentException.ThrowIfNullOrEmpty(name);
        Id = id;
        Name = name;
        Email = email;
    }

    public string Id { get; }

    public string Name { get; }

    /// <summary>The e-mail address; none for a user who does not share it, so the permission is never granted.</summary>
    public string? Email { get; }

    /// <summary>The ids of this user's friends, in the order they were made friends.</summary>
    public IReadOnlyList<string> Friends => _friends;

    internal void AddFriend(string id)
    {
        if (id != Id && !_friends.Contains(id))
        {
            _friends.Add(id);
        }
    }
}
