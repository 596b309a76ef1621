namespace Plinth.Core;

/// <summary>The outcome of a social login: the profile on success, the error text (possibly empty) on failure.</summary>
public class FacebookAuthResult
{
    public string? Error { get; set; }

    public bool Success { get; set; }

    public FacebookProfile? Profile { get; set; }
}
