/*
 * Runs the backend content providers against the scripted client. OpenWithRemote sets up a store
 * whose catalog and hash carry the playfab scheme and registers the providers with it; the tests
 * then load a bundle or check for updates and compare the address requests and the log. The client
 * is reached through a static factory, which is replaced for each test and put back afterwards.
 */
using System.Text.Json.Nodes;
using Engine;
using Plinth.Core;
using Plinth.PlayfabBundleProvider;
using Plinth.Tests.Backend.Cloud;
using Plinth.Tests.Foundation.Assets;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.ContentUpdates;

/// <summary>The backend content providers over a scripted backend client; the end-to-end path over the real service is the game's test.</summary>
[Collection("Host")]
public sealed class ContentProviderTests : AssetTest
{
    private readonly FakeBackendClient _backend = new();
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the factory from before
    /// the replacement.
    /// </summary>
    private readonly Func<IGameBackendClient> _previous = PlayfabContent.Client;

    public ContentProviderTests() => PlayfabContent.Client = () => _backend;

    public override void Dispose()
    {
        // The factory is static and would otherwise hand this test's fake to whatever runs next.
        PlayfabContent.Client = _previous;
        base.Dispose();
    }

    private AssetStore OpenWithRemote()
    {
        Asset("Configs/GlobalConfig", typeof(WarmConfig), Fields(("title", "shipped")));
        // Set before OpenStore, so the store opens with the remote catalog known. The providers
        // are registered on the store that results.
        Remote = new JsonObject
        {
            ["catalog"] = "playfab://content/catalog.json",
            ["hash"] = "playfab://content/catalog.hash",
            ["hashProvider"] = typeof(PlayFabStorageHashProvider).FullName,
        };
        var store = OpenStore();
        PlayfabContent.Register(store);
        return store;
    }

    [Fact]
    public void A_bundle_location_asks_the_backend_once_for_its_key_without_the_cdn()
    {
        var store = OpenWithRemote();
        var location = new ResourceLocation(
            "configs", "playfab://content/bundles/configs.json", typeof(PlayFabStorageAssetBundleProvider).FullName!, typeof(ContentBundle),
            data: new ContentBundleInfo { Name = "configs", Hash = new string('0', 64) });

        var load = store.ProvideResource<ContentBundle>(location);

        // The fetch is real I/O on a worker: frames run as its answer arrives.
        for (var i = 0; i < 100 && !load.IsDone; i++)
        {
            Frames();
            store.WaitForAnswer(TimeSpan.FromMilliseconds(200));
        }

        var request = Assert.Single(_backend.ContentRequests);
        Assert.Equal(("content/bundles/configs.json", false), (request.Key, request.ThruCDN));

        // The fake's address has no server behind it: the store's failure is the provider's failure, never a success.
        Assert.Equal(AssetOperationStatus.Failed, load.Status);
    }

    [Fact]
    public void A_refused_address_is_logged_with_its_report_and_fails_the_catalog_check_as_no_update()
    {
        OpenWithRemote();
        // Set after the store is open, so it is the update check that meets the refusal.
        _backend.ContentError = BackendErrorCode.ServiceUnavailable;

        var check = AddrCache.CheckForUpdates();
        Settle(check);

        Assert.True(Logged(LogLevel.Error, "/Client/GetContentDownloadUrl: ServiceUnavailable (1123): refused"));
        // The refusal is logged as an error, yet the check itself ends as if there were nothing
        // new, so the game can go on with the content it has.
        Assert.True(Logged(LogLevel.Info, "No content to update"));
    }

    /// <summary>
    /// Both codes are ordinary states, before the first publication or before the login, so unlike
    /// ServiceUnavailable they must leave no error in the log.
    /// </summary>
    [Theory]
    [InlineData(BackendErrorCode.ContentNotFound)]
    [InlineData(BackendErrorCode.NotLoggedIn)]
    public void Nothing_published_yet_or_no_session_yet_is_no_error(BackendErrorCode code)
    {
        OpenWithRemote();
        _backend.ContentError = code;

        Settle(AddrCache.CheckForUpdates());

        Assert.Empty(Log.At(LogLevel.Error));
        Assert.Empty(Log.At(LogLevel.Exception));
        // Said once, in plain words: no backend report or error code for an ordinary answer.
        Assert.Equal(["No content to update"], Log.Entries.Select(static e => e.Text));
    }

    [Fact]
    public void A_json_location_without_the_scheme_is_read_as_the_standard_provider_reads_it_without_asking_the_backend()
    {
        var store = OpenWithRemote();
        // Written under the remote root, where the plain relative id "plain.json" is looked up.
        // With no scheme in the id, the empty request list below shows that the backend was left
        // out.
        WriteFile(RemoteRoot, "plain.json", """{ "id": "plain", "version": "7" }""");
        var load = store.ProvideResource<ContentCatalogData>(new ResourceLocation("plain", "plain.json", typeof(JsonAssetProvider).FullName!, typeof(ContentCatalogData)));
        Settle(load.GetPromise());

        Assert.Equal("7", load.Result.Version);
        Assert.Empty(_backend.ContentRequests);
    }
}
