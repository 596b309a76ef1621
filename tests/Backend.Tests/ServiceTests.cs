/*
 * Exercises accounts, sessions, player data, display names, title data, web pages, content and
 * migration through the client and, where the raw reply matters, plain HTTP. The class is
 * abstract, so the tests run once for each concrete subclass and its store. A typical test logs a
 * client in, acts, and checks both the returned error code and the state left behind. Host is the
 * node under test, Host.Operator does what players may not, and Time is the clock that tests move
 * to make tickets and tokens expire.
 */
using System.Net;
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>What the service does, the same over every store: the subclasses pick the store.</summary>
public abstract partial class ServiceTests : ServiceTest
{
    [Fact]
    public async Task FirstLoginCreatesTheAccountAndLaterLoginsFindIt()
    {
        // Three separate clients, so no session is reused: the same device id has to lead to the
        // same account through the store alone.
        var first = await Client().Login("device-a");
        var again = await Client().Login("device-a");
        var other = await Client().Login("device-b");

        Assert.True(first.NewlyCreated);
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.PlayFabId, again.PlayFabId);
        Assert.NotEqual(first.PlayFabId, other.PlayFabId);
        // Every login opens a session of its own, so the tickets differ although the account is
        // the same.
        Assert.NotEqual(first.SessionTicket, again.SessionTicket);
        Assert.Equal(first.PlayFabId, first.InfoResultPayload!.AccountInfo!.PlayFabId);
        Assert.NotNull(first.InfoResultPayload.PlayerProfile);
        Assert.Null(first.InfoResultPayload.PlayerProfile!.DisplayName);
    }

    /// <summary>
    /// The rows fail for three different reasons: no title, an empty custom id, and a well-formed
    /// id that nobody has used while account creation is off.
    /// </summary>
    [Theory]
    [InlineData("", "device", BackendErrorCode.InvalidTitleId)]
    [InlineData("T1", "", BackendErrorCode.InvalidParams)]
    [InlineData("T1", "unknown-device", BackendErrorCode.AccountNotFound)]
    public async Task ALoginThatCannotFindOrMakeAnAccountIsRefused(string title, string customId, BackendErrorCode expected)
    {
        var client = Client(title);
        var code = await Calls.Fails<LoginResult>((ok, fail) => client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = customId, CreateAccount = false }, ok, fail));

        Assert.Equal(expected, code);
        Assert.False(client.IsClientLoggedIn());
    }

    [Fact]
    public async Task ManyFirstLoginsOfOneDeviceAtOnceMakeOneAccount()
    {
        // ToList matters: a lazy sequence would build eight new clients when the loop below runs
        // through it again, and those would have no session.
        var clients = Enumerable.Range(0, 8).Select(_ => Client()).ToList();
        var logins = await Task.WhenAll(clients.Select(static c => c.Login("racing-device")));

        Assert.Single(logins.Select(static l => l.PlayFabId).Distinct());
        // Seven of the eight logins must report an existing account, so the loser of a race may
        // neither fail nor claim to have created it.
        Assert.Single(logins, static l => l.NewlyCreated);

        // The logins that lost the race got a session on the account all the same.
        foreach (var client in clients)
        {
            await Calls.Ok<GetUserDataResult>((ok, fail) => client.GetUserData(new GetUserDataRequest { Keys = ["save_data"] }, ok, fail));
        }
    }

    [Fact]
    public async Task ADeletedAccountIsRefusedAtLoginAndItsTicketsStopWorking()
    {
        var client = Client();
        var login = await client.Login("device-d");
        await Host.Operator.SetDeletedAsync(login.PlayFabId, true);

        // CreateAccount is on, so this also shows that a deleted account is not replaced by a new
        // one for the same device.
        Assert.Equal(BackendErrorCode.AccountDeleted, await Calls.Fails<LoginResult>((ok, fail) => Client().LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "device-d", CreateAccount = true }, ok, fail)));
        // The ticket was issued before the deletion and has not run out; it is refused with the
        // same code, and the client then forgets it.
        Assert.Equal(BackendErrorCode.AccountDeleted, await Calls.Fails<GetUserDataResult>((ok, fail) => client.GetUserData(new GetUserDataRequest { Keys = ["save_data"] }, ok, fail)));
        Assert.False(client.IsClientLoggedIn());
    }

    [Fact]
    public async Task PlayerDataIsReadBackByItsPlayerOnlyWhateverItsMark()
    {
        var alice = Client();
        var bob = Client();
        await alice.Login("alice");
        await bob.Login("bob");

        await alice.Write("save_data", "alice-save");
        // A key that was never written is left out of the answer rather than returned with a null
        // value or raised as an error.
        var own = await alice.Read("save_data", "never_written");
        var others = await bob.Read("save_data");

        Assert.Equal("alice-save", own.Data["save_data"].Value);
        Assert.Equal(UserDataPermission.Public, own.Data["save_data"].Permission);
        // The test clock does not move in this test, so the write time can be compared exactly, in
        // whole Unix seconds.
        Assert.Equal(Time.Now.ToUnixTimeSeconds(), own.Data["save_data"].LastUpdated);
        Assert.False(own.Data.ContainsKey("never_written"));
        // The value is marked Public, yet Bob's read of the same key comes back empty: the mark
        // does not open data to other players.
        Assert.Empty(others.Data);
    }

    [Fact]
    public async Task AnEmptyValueIsKeptAsEmptyNotAsAbsent()
    {
        var client = Client();
        await client.Login("device-e");
        await client.Write("save_data", "something");
        await client.Write("save_data", string.Empty);

        // The indexer throws when the key is missing, so this line checks that the key is present
        // as well as that its value is empty.
        Assert.Equal(string.Empty, (await client.Read("save_data")).Data["save_data"].Value);
    }

    [Fact]
    public async Task TheDeveloperFlagIsWrittenByTheOperatorNeverByTheClient()
    {
        var client = Client();
        var login = await client.Login("device-f");

        // The request mixes an ordinary key with the reserved one. The whole write is refused, so
        // save_data must be absent afterwards too.
        var refused = await Calls.Fails<UpdateUserDataResult>((ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["save_data"] = "x", ["dev_acc"] = "yes" } }, ok, fail));
        var afterRefusal = await client.Read("dev_acc", "save_data");
        await Host.Operator.SetPlayerDataAsync(login.PlayFabId, "dev_acc", "marker");

        Assert.Equal(BackendErrorCode.ReservedKey, refused);
        Assert.Empty(afterRefusal.Data);
        // The reserved key is closed to client writes only; the player can read what the operator
        // set.
        Assert.Equal("marker", (await client.Read("dev_acc")).Data["dev_acc"].Value);
    }

    [Fact]
    public async Task AnExpiredOrUnknownTicketIsRefusedAndTheClientDropsIt()
    {
        var client = Client();
        await client.Login("device-g");
        // Shows that the ticket works before the clock moves, so the later refusal can only come
        // from its age.
        await client.Read("save_data");
        Time.Advance(Host.Options.TicketLifetime + TimeSpan.FromSeconds(1));

        Assert.Equal(BackendErrorCode.SessionExpired, await Calls.Fails<GetUserDataResult>((ok, fail) => client.GetUserData(new GetUserDataRequest { Keys = ["save_data"] }, ok, fail)));
        Assert.False(client.IsClientLoggedIn());
        // The service's refusal made the client drop its ticket, so the same call now ends as
        // NotLoggedIn instead of SessionExpired.
        Assert.Equal(BackendErrorCode.NotLoggedIn, await Calls.Fails<GetUserDataResult>((ok, fail) => client.GetUserData(new GetUserDataRequest { Keys = ["save_data"] }, ok, fail)));

        using var raw = new HttpClient { BaseAddress = Host.BaseAddress };
        // A hand-made request sets the ticket header freely, which shows the service's own reply
        // to a ticket it never issued: status 401 with the error name in the body.
        using var forged = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.GetUserData) { Content = new StringContent("{\"keys\":[\"save_data\"]}", System.Text.Encoding.UTF8, "application/json") };
        forged.Headers.Add(BackendRoutes.AuthorizationHeader, "not-a-ticket");
        var reply = await raw.SendAsync(forged);
        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        Assert.Contains("NotAuthenticated", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The limits are tested from both sides: 3 and 12 characters pass, 2 and 13 fail. Three spaces
    /// have a valid length but are refused, as are a control character and a zero-width space
    /// inside names of valid length. Three rockets pass; they are three code points but six UTF-16
    /// units, and both counts lie in range.
    /// </summary>
    [Theory]
    [InlineData("Abc", true)]
    [InlineData("TwelveLetter", true)]
    [InlineData("Ab", false)]
    [InlineData("ThirteenChars", false)]
    [InlineData("   ", false)]
    [InlineData("Bad\u0007Name", false)]
    [InlineData("Zero\u200BWidth", false)]
    [InlineData("\U0001F680\U0001F680\U0001F680", true)]
    public async Task DisplayNamesHaveThreeToTwelveCharactersAndNoControls(string name, bool accepted)
    {
        var client = Client();
        var login = await client.Login("device-h");
        var (result, error) = await Calls.Run<UpdateUserTitleDisplayNameResult>((ok, fail) => client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, ok, fail));
        var profile = await Calls.Ok<GetPlayerProfileResult>((ok, fail) => client.GetPlayerProfile(new GetPlayerProfileRequest { PlayFabId = login.PlayFabId }, ok, fail));

        Assert.Equal(accepted, error == null);
        Assert.Equal(accepted ? name : null, result?.DisplayName);
        // The account is new, so after a refusal the stored name must still be null; checking only
        // the reply would miss a name that was refused but saved.
        Assert.Equal(accepted ? name : null, profile.PlayerProfile!.DisplayName);
        if (!accepted)
        {
            Assert.Equal(BackendErrorCode.InvalidDisplayName, error!.Error);
        }
    }

    [Fact]
    public async Task TitleDataIsSetByTheOperatorAndReadPerTitle()
    {
        await Host.Operator.SetTitleDataAsync(Title, "production_bundle_id", "com.example.live");
        await Host.Operator.SetTitleDataAsync(Title, "Other", "1");
        // The same key is set for another title with a different value, so a lookup that ignored
        // the title could return the wrong one. T3 has no data at all and must get an empty
        // result.
        await Host.Operator.SetTitleDataAsync("T2", "production_bundle_id", "com.example.other");
        var client = Client();
        await client.Login("device-i");
        var otherTitle = Client("T3");
        await otherTitle.Login("device-i");

        var one = await Calls.Ok<GetTitleDataResult>((ok, fail) => client.GetTitleData(new GetTitleDataRequest { Keys = ["production_bundle_id", "missing"] }, ok, fail));
        var none = await Calls.Ok<GetTitleDataResult>((ok, fail) => otherTitle.GetTitleData(new GetTitleDataRequest { Keys = ["production_bundle_id"] }, ok, fail));

        // Compares the whole dictionary: the unknown key is left out, and so is "Other", which
        // exists but was not asked for.
        Assert.Equal(new Dictionary<string, string> { ["production_bundle_id"] = "com.example.live" }, one.Data);
        Assert.Empty(none.Data!);
    }

    [Fact]
    public async Task AnotherCustomIdLinkedToTheAccountLogsIntoIt()
    {
        var client = Client();
        var login = await client.Login("old-device");
        var holder = Client();
        // This login gives taken-device an account of its own, which is what makes the second link
        // below a conflict.
        await holder.Login("taken-device");

        await Calls.Ok<LinkCustomIdResult>((ok, fail) => client.LinkCustomId(new LinkCustomIdRequest { CustomId = "new-device" }, ok, fail));
        var claimed = await Calls.Fails<LinkCustomIdResult>((ok, fail) => client.LinkCustomId(new LinkCustomIdRequest { CustomId = "taken-device" }, ok, fail));

        // With creation off, the login succeeds only if the link really leads to an existing
        // account.
        Assert.Equal(login.PlayFabId, (await Client().Login("new-device", create: false)).PlayFabId);
        Assert.Equal(BackendErrorCode.LinkedIdAlreadyClaimed, claimed);
    }

    [Fact]
    public async Task TheWebPageOpensOnceWithAFreshTokenAndShowsTheProfileEncoded()
    {
        var client = Client();
        await client.Login("device-j");
        // The markup is a legal display name, ten characters long, so it reaches the page and has
        // to be encoded there.
        await Calls.Ok<UpdateUserTitleDisplayNameResult>((ok, fail) => client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "<b>Ann</b>" }, ok, fail));
        // Two tokens are needed: the first is opened twice to show that it works once, and the
        // second stays unopened until the clock has passed the token lifetime.
        var token = await Calls.Ok<GetWebPageTokenResult>((ok, fail) => client.GetWebPageToken(new GetWebPageTokenRequest(), ok, fail));
        var late = await Calls.Ok<GetWebPageTokenResult>((ok, fail) => client.GetWebPageToken(new GetWebPageTokenRequest(), ok, fail));
        using var browser = new HttpClient { BaseAddress = Host.BaseAddress };
        // The token is escaped because it travels in a query string, where some characters would
        // change its meaning.
        var page = BackendRoutes.UserPage + "?id=" + Uri.EscapeDataString(token.Token) + "&titleId=" + Title;

        var first = await browser.GetAsync(page);
        var html = await first.Content.ReadAsStringAsync();
        var second = await browser.GetAsync(page);
        Time.Advance(Host.Options.WebTokenLifetime + TimeSpan.FromSeconds(1));
        var expired = await browser.GetAsync(BackendRoutes.UserPage + "?id=" + Uri.EscapeDataString(late.Token));

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Contains("&lt;b&gt;Ann&lt;/b&gt;", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>Ann", html, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, second.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, expired.StatusCode);
    }

    [Fact]
    public async Task AContentKeyGivesAnAddressItsBytesDownloadFrom()
    {
        await Host.Operator.PutContentAsync(Title, "catalogs/catalog_1.json", [1, 2, 3]);
        var client = Client();
        await client.Login("device-k");

        var url = await Calls.Ok<GetContentDownloadUrlResult>((ok, fail) => client.GetContentDownloadUrl(new GetContentDownloadUrlRequest { Key = "catalogs/catalog_1.json" }, ok, fail));
        var missing = await Calls.Fails<GetContentDownloadUrlResult>((ok, fail) => client.GetContentDownloadUrl(new GetContentDownloadUrlRequest { Key = "catalogs/none.json" }, ok, fail));
        // A key that climbs out of the content folder is refused as a bad parameter, not reported
        // as missing content like the key before it.
        var escape = await Calls.Fails<GetContentDownloadUrlResult>((ok, fail) => client.GetContentDownloadUrl(new GetContentDownloadUrlRequest { Key = "../backend.db" }, ok, fail));
        // This client has no base address and sends no ticket, so the returned address must be
        // absolute and work by itself.
        using var download = new HttpClient();

        Assert.Equal(new byte[] { 1, 2, 3 }, await download.GetByteArrayAsync(url.URL));
        Assert.Equal(BackendErrorCode.ContentNotFound, missing);
        Assert.Equal(BackendErrorCode.InvalidParams, escape);
    }

    [Fact]
    public async Task MigratingAgainKeepsTheDataAndTheVersion()
    {
        var client = Client();
        await client.Login("device-l");
        await client.Write("save_data", "kept");

        // The store already served a login and a write, so this runs the migration over a schema
        // in use; it must neither fail nor clear the data.
        await Host.Store.MigrateAsync();

        Assert.Equal(Storage.SqlBackendStore.CurrentSchemaVersion, await Host.Store.GetSchemaVersionAsync());
        Assert.Equal("kept", (await client.Read("save_data")).Data["save_data"].Value);
    }
}
