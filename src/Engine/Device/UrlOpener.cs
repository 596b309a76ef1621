using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// The gate every URL opener shares: only absolute http and https addresses with a host get through,
/// so link texts from content or the network cannot open local files or run script URLs.
/// </summary>
public abstract class UrlOpener : IUrlOpener
{
    /// <summary>Whether <paramref name="url"/> may be opened; <paramref name="uri"/> is its parsed, escaped form.</summary>
    public static bool IsAllowed(string? url, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)
            || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    public bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            EngineLog.LogWarning($"Refused to open \"{url}\": only absolute http and https addresses are opened.");
            return false;
        }

        return Launch(uri);
    }

    /// <summary>Hands an address that passed the gate to the system. True on success.</summary>
    protected abstract bool Launch(Uri uri);
}
