using System.Text.RegularExpressions;

namespace Plinth.Playfab;

/// <summary>
/// Addresses built from what the backend sends, checked before anything opens them: a package id must look like
/// one, and the store page is always on the one store host, over https.
/// </summary>
public static partial class StoreLinks
{
    public const string StoreAddress = "https://play.google.com";

    public const string StorePath = "/store/apps/details?id=";

    /// <summary>Letters, digits and '_' in at least two dot-separated parts, each starting with a letter.</summary>
    public static bool IsPackageId(string? id) => id is { Length: > 0 and <= 255 } && PackageId().IsMatch(id);

    /// <summary>The store page of the package; none when the id is not a package id.</summary>
    public static string? StorePage(string? packageId) =>
        IsPackageId(packageId) ? StoreAddress + StorePath + Uri.EscapeDataString(packageId!) : null;

    /// <summary>Whether the address is an absolute http or https address (the player's web page host).</summary>
    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && string.IsNullOrEmpty(uri.UserInfo);

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z][A-Za-z0-9_]*)+$", RegexOptions.CultureInvariant)]
    private static partial Regex PackageId();
}
