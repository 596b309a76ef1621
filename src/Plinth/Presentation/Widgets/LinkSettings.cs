using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// Which addresses a text link may open: only http and https addresses on these hosts (or their subdomains). The
/// application's settings asset lives at the singleton address of this type; without one, no link opens.
/// </summary>
[PrewarmAsset]
public class LinkSettings : DataAsset
{
    public string[] allowedHosts = [];

    /// <summary>The settings asset, or none.</summary>
    public static LinkSettings? Current => AddrCache.GetSingletonAsset<LinkSettings>();

    /// <summary>Whether the link id is an http or https address on an allowed host.</summary>
    public bool Allows(string? link)
    {
        if (!UrlOpener.IsAllowed(link, out var uri))
        {
            return false;
        }

        var host = uri.IdnHost;
        foreach (var allowed in allowedHosts ?? [])
        {
            if (string.IsNullOrWhiteSpace(allowed))
            {
                continue;
            }

            var name = allowed.Trim().TrimEnd('.');
            if (host.Equals(name, StringComparison.OrdinalIgnoreCase) || host.EndsWith("." + name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
