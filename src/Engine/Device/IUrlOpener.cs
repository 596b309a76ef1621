namespace Engine;

/// <summary>Opens web addresses in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Opens <paramref name="url"/> when it is an absolute http or https address; anything else is refused
    /// with a logged warning. True when the address was handed on.
    /// </summary>
    bool Open(string? url);
}
