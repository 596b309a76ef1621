using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.RateUs;

/// <summary>
/// The prompt: stars that count as a rating, some of which also open the game's store page, and a button that closes
/// it without one.
/// </summary>
public class RateUsWindow : Window
{
    public const string StorePagePath = "/store/apps/details";

    /// <summary>Count as a rating without leaving the game.</summary>
    public Button[] nonRatingStars = [];

    /// <summary>Count as a rating and open the store page.</summary>
    public Button[] ratingStars = [];

    public Button? notDecidedButton;

    public event Action OnGameRated = delegate { };

    /// <summary>
    /// The store's details page of the running build: the configured store address, the page's path and the package
    /// id as its "id" query value; none without a global config or with an address that is not https.
    /// </summary>
    public static string? GetStorePageUrl(GlobalConfig? config)
    {
        if (config == null || string.IsNullOrWhiteSpace(config.bundleId)
            || !Uri.TryCreate(config.storeAddress, UriKind.Absolute, out var store) || store.Scheme != Uri.UriSchemeHttps)
        {
            return null;
        }

        return store.GetLeftPart(UriPartial.Authority) + StorePagePath + "?id=" + Uri.EscapeDataString(config.bundleId.Trim());
    }

    public override void WarmUp()
    {
        base.WarmUp();
        foreach (var star in nonRatingStars ?? [])
        {
            star.OnClick.AddListener(ShowRatedPopup);
        }

        foreach (var star in ratingStars ?? [])
        {
            star.OnClick.AddListener(RedirectToStorePage);
        }

        notDecidedButton?.OnClick.AddListener(Hide);
    }

    private void ShowRatedPopup()
    {
        OnGameRated();
        Hide();
    }

    private void RedirectToStorePage()
    {
        OnGameRated();
        var url = GetStorePageUrl(AppAccess.Current()?.Boot.GlobalConfig);
        if (url == null || !Engine.Application.OpenUrl(url))
        {
            EngineLog.LogError("Platform not supported");
        }

        Hide();
    }
}
