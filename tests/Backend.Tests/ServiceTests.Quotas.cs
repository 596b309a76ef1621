/*
 * Checks the limits on what one player may store, together with NUL characters in input and the
 * node's health routes. The quota tests change the limits on the running host's options, so the
 * order of writes and limit changes decides what each one proves. They act through the client and
 * then read the data back, because a refused write must leave the stored values as they were. The
 * session test moves the shared test clock instead of waiting. The health test breaks the schema
 * through a hook that each store's subclass implements.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>What one player may keep on the service, and what the store cannot hold, the same over every store.</summary>
public abstract partial class ServiceTests
{
    [Fact]
    public async Task APlayerKeepsAtMostTheirQuotaOfKeysAndAWriteOverItStoresNothing()
    {
        Host.Options.Limits.MaxKeysPerPlayer = 3;
        var client = Client();
        await client.Login("device-q1");
        await Calls.Ok<UpdateUserDataResult>((ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["a"] = "1", ["b"] = "2" } }, ok, fail));

        // With a and b stored, this request would make four keys (a, b, c, d) against a limit of
        // three. It also changes a, so a service that stored keys one by one until the limit would
        // leave traces behind.
        var over = await Calls.Fails<UpdateUserDataResult>((ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["a"] = "changed", ["c"] = "3", ["d"] = "4" } }, ok, fail));
        // Adding c reaches the limit of three exactly, and rewriting a while at the limit adds no
        // key, so both are accepted.
        await client.Write("c", "3");
        await client.Write("a", "rewritten");

        Assert.Equal(BackendErrorCode.DataQuotaExceeded, over);
        var kept = await client.Read("a", "b", "c", "d");
        Assert.Equal(["a", "b", "c"], kept.Data.Keys.Order());
        Assert.Equal("rewritten", kept.Data["a"].Value);
    }

    [Fact]
    public async Task APlayerKeepsAtMostTheirQuotaOfBytesCountedInUtf8AndMayAlwaysShrink()
    {
        var client = Client();
        await client.Login("device-q2");
        // The letter é takes two bytes in UTF-8, so this value counts 60 bytes, not 30. Under the
        // limit of 80, 21 more bytes make 81 and are refused, while 20 make exactly 80 and fit.
        // Counted in characters, 30 + 21 = 51 would have passed.
        await client.Write("save_data", new string('é', 30));
        Host.Options.Limits.MaxBytesPerPlayer = 80;

        var over = await Calls.Fails<UpdateUserDataResult>((ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["extra"] = new string('x', 21) } }, ok, fail));
        await client.Write("extra", new string('x', 20));
        // The player now holds 80 bytes against a limit of 10. Writing "small" leaves 5 + 20 = 25,
        // still over, but it is accepted because the total goes down.
        Host.Options.Limits.MaxBytesPerPlayer = 10;
        await client.Write("save_data", "small");

        Assert.Equal(BackendErrorCode.DataQuotaExceeded, over);
        // Growing from 5 to 12 bytes while over the limit is refused, and the shorter value stays.
        Assert.Equal(BackendErrorCode.DataQuotaExceeded, await Calls.Fails<UpdateUserDataResult>((ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["save_data"] = "a bit longer" } }, ok, fail)));
        Assert.Equal("small", (await client.Read("save_data")).Data["save_data"].Value);
    }

    [Fact]
    public async Task APlayerKeepsTheirNewestSessionsAndEndedOnesArePruned()
    {
        Host.Options.Limits.MaxSessionsPerPlayer = 2;
        var devices = new[] { Client(), Client(), Client() };
        foreach (var device in devices)
        {
            await device.Login("device-q3");
            // Each login gets its own second, so which two sessions are the newest is never a tie.
            Time.Advance(TimeSpan.FromSeconds(1));
        }

        Assert.Equal(BackendErrorCode.NotAuthenticated, await Calls.Fails<GetUserDataResult>((ok, fail) => devices[0].GetUserData(new GetUserDataRequest { Keys = ["save_data"] }, ok, fail)));
        await devices[1].Read("save_data");
        await devices[2].Read("save_data");

        var pruning = Host.Services.GetRequiredService<SessionPruning>();
        Assert.Equal(0, await pruning.PruneAsync());
        // The younger remaining login is now one second older than the ticket lifetime. Pruning
        // counts two, not three, because the limit had already removed the first device's session.
        Time.Advance(Host.Options.TicketLifetime);
        Assert.Equal(2, await pruning.PruneAsync());
    }

    [Theory]
    [InlineData("value")]
    [InlineData("player id")]
    [InlineData("custom id")]
    public async Task ANulCharacterIsRefusedAsABadRequestOnEveryStore(string where)
    {
        var client = Client();
        await client.Login("device-q4");
        await client.Write("save_data", "kept");

        // In C# the escape \0 takes no further digits, so the player id holds seven characters, a
        // NUL and then 789ABCDE. The custom id case uses a new client, since the NUL has to travel
        // in the login itself.
        var error = where switch
        {
            "value" => (await Calls.Run<UpdateUserDataResult>((ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["save_data"] = "before\0after" } }, ok, fail))).Error,
            "player id" => (await Calls.Run<GetPlayerProfileResult>((ok, fail) => client.GetPlayerProfile(new GetPlayerProfileRequest { PlayFabId = "0123456\0789ABCDE" }, ok, fail))).Error,
            _ => (await Calls.Run<LoginResult>((ok, fail) => Client().LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "dev\0ice", CreateAccount = true }, ok, fail))).Error,
        };

        Assert.Equal((BackendErrorCode.InvalidParams, 400), (error!.Error, error.HttpCode));
        // A refusal of bad input must not show up in the log as a fault of the service or its
        // store.
        Assert.Empty(Logs.AtLeast(Microsoft.Extensions.Logging.LogLevel.Warning));
        Assert.Equal("kept", (await client.Read("save_data")).Data["save_data"].Value);
    }

    [Fact]
    public async Task TheNodeIsAliveWithoutItsDatabaseAndReadyOnlyWithIt()
    {
        using var http = new HttpClient { BaseAddress = Host.BaseAddress };

        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(BackendRoutes.Health)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(BackendRoutes.Ready)).StatusCode);
        await BreakSchemaAsync();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(BackendRoutes.Health)).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(BackendRoutes.Ready)).StatusCode);
    }

    /// <summary>Leaves the database without the schema the node runs on, as a failed restore would.</summary>
    protected abstract Task BreakSchemaAsync();
}
