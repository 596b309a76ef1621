using Engine;
using Plinth.ContentUpdates;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Notifications;
using Plinth.PlayfabBundleProvider;

namespace Brannock.Tests;

/// <summary>
/// A content update published on the game's backend reaches the shipped game: found, sized, downloaded in the
/// window with its progress, the restart, and the changed text and number in use; a bundle that does not match its
/// hash, and a service that goes away during the download, leave the content as it was and do not restart.
/// </summary>
[Collection("Host")]
public sealed class ContentUpdateGameTests : GameServiceTest
{
    private const string ChangedTitleKey = "#comeback_1_title_spring";

    private static string TitleKey => AddrCache.GetAsset<Notification>("Notifications/ComeBack1")!.titleKey;

    private static string GemsAmount => AddrCache.GetAsset<FundsReward>("Rewards/Gems5")!.amount.stringValue;

    private ContentUpdateWindow? Window => App.Core!.GetModule<IWindowsManager>()!.GetWindowStack().OfType<ContentUpdateWindow>().FirstOrDefault();

    [Fact]
    public void A_published_update_is_found_sized_downloaded_with_progress_and_in_use_after_the_restart()
    {
        Boot();
        Assert.Equal(("#comeback_1_title", "5"), (TitleKey, GemsAmount));
        var packed = Publish("2");
        var bundleBytes = packed.Catalog.Bundles.Sum(static b => b.Size);

        var window = CheckAndOpen();
        Assert.Equal(bundleBytes.ToFileSize(), window.updateSizeText.Value!.Text);

        // A slow line: the download takes several frames, so its progress shows in between.
        AssetStore.Current.DownloadBytesPerFrame = 100;
        var app = App.Core;
        var texts = new List<string?>();
        window.OnDownloadClick();
        Drive(() =>
        {
            texts.Add(window.IsAlive ? window.downloadProgessText.Value?.Text : null);
            return !ReferenceEquals(App.Core, app) && App.Initialized;
        });

        var total = "/" + bundleBytes.ToFileSize();
        var shown = texts.Where(static t => t != null).Distinct().ToList();
        Assert.StartsWith("0", shown[0]);
        Assert.All(shown, t => Assert.EndsWith(total, t));
        Assert.Contains("200B" + total, shown);
        Assert.Equal((ChangedTitleKey, "7"), (TitleKey, GemsAmount));
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));

        // The next check finds nothing new.
        var recheck = App.Core!.GetModule<IContentUpdater>()!.CheckForUpdatesManually();
        Drive(() => recheck.CurrentState != PromiseState.Pending);
        Assert.Null(Window is { IsShown: true } ? Window : null);

        // The next run of the program starts from the downloaded update in its data folder, not from the service:
        // what the service holds now would be refused.
        foreach (var bundle in packed.Catalog.Bundles)
        {
            PutContent(PlayfabContent.KeyOf(bundle.Id), "changed"u8.ToArray());
        }

        Host.RequestQuit();
        Host.Step(1f / 60f);
        Restart();
        Boot();
        Assert.Equal((ChangedTitleKey, "7"), (TitleKey, GemsAmount));
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    [Fact]
    public void A_corrupted_bundle_is_refused_and_a_service_lost_during_the_download_fails_it_both_keep_the_old_content()
    {
        Boot();
        var app = App.Core;

        Publish("2", corrupt: true);
        var window = CheckAndOpen();
        window.OnDownloadClick();
        Drive(() => window.downloadFailedState!.ActiveSelf);
        Assert.Same(app, App.Core);
        Assert.Equal(1, Count(LogLevel.Error, "does not match the hash its catalog gives"));
        Assert.Equal(("#comeback_1_title", "5"), (TitleKey, GemsAmount));

        Publish("3");
        window = CheckAndOpen();
        StopService();
        window.OnDownloadClick();
        Drive(() => window.downloadFailedState!.ActiveSelf);
        Assert.Same(app, App.Core);
        Assert.True(Count(LogLevel.Error, "The content download failed") >= 2);
        Assert.Equal(("#comeback_1_title", "5"), (TitleKey, GemsAmount));
        Assert.True(window.closeButton!.Owner.ActiveSelf);
    }

    /// <summary>The game, logged in, once the check of its start-up has found nothing published yet.</summary>
    private void Boot()
    {
        BootAndLogIn();
        Drive(() => Count(LogLevel.Info, "No content to update") >= 1);
    }

    private ContentUpdateWindow CheckAndOpen()
    {
        var check = App.Core!.GetModule<IContentUpdater>()!.CheckForUpdatesManually();
        Drive(() => check.CurrentState != PromiseState.Pending && Window is { IsShown: true });
        return Window!;
    }

    /// <summary>A changed copy of the shipped content, published: the comeback notification's title and the five gems' amount.</summary>
    private PackedContent Publish(string version, bool corrupt = false) => PublishContentUpdate(
        version,
        folder =>
        {
            EditContent(folder, "Notifications/ComeBack1.json", "\"#comeback_1_title\"", "\"" + ChangedTitleKey + "\"");
            EditContent(folder, "Rewards/Gems5.json", "\"5\"", "\"7\"");
        },
        (key, content) => corrupt && key.Contains("/bundles/", StringComparison.Ordinal)
            ? System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(content).Replace("\"7\"", "\"70000\"", StringComparison.Ordinal))
            : content);
}
