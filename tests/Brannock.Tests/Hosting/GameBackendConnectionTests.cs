/*
 * Opens the in-process backend connection with a warm-up that fails, then sends a login the
 * service must refuse. A refusal other than a connection error proves that the client still
 * reaches the service, and the failed warm-up may leave one warning but no error in the log.
 */
using System.Text.Json;
using Brannock.Desktop.Hosting;
using Engine;
using Sdk.GameBackend;

namespace Brannock.Tests.Hosting;

/// <summary>The game backend started inside the program, as the desktop program opens it.</summary>
[Collection("Host")]
public sealed class GameBackendConnectionTests : GameHostTest
{
    public static TheoryData<string> FailingWarmUps => ["throws", "faults"];

    [Theory]
    [MemberData(nameof(FailingWarmUps))]
    public void A_warm_up_that_fails_leaves_the_game_on_the_service(string failure)
    {
        // The first delegate throws before it returns a task; the second returns one that faults
        // after the yield, so both ways of failing are covered.
        Func<Uri, HttpMessageHandler, Task> warmUp = failure == "throws"
            ? (_, _) => throw new NotSupportedException("no accessor")
            : async (_, _) =>
            {
                await Task.Yield();
                throw new JsonException("bad reply");
            };

        using (var connection = GameBackendConnection.Open(Folder, warmUp))
        {
            connection.Connect();

            // The service itself answers: a refusal, not the "no connection" of a game playing offline.
            var client = Assert.IsType<GameBackendClient>(GameBackendClient.Current);
            BackendError? refused = null;
            client.LoginWithCustomId(new LoginWithCustomIdRequest { TitleId = "-", CustomId = string.Empty }, _ => { }, e => refused = e);
            // The reply is awaited in real time; the host step after it lets the callback run
            // before the refusal is checked.
            Assert.True(SpinWait.SpinUntil(() => client.CallsInFlight == 0, TimeSpan.FromSeconds(30)), "The service did not answer.");
            Host.Step(1f / 60f);

            Assert.NotNull(refused);
            Assert.NotEqual(BackendErrorCode.ConnectionError, refused.Error);
        }

        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Single(Log.AtLevel(LogLevel.Warning), e => e.Text.Contains("warm-up", StringComparison.Ordinal));
    }
}
