using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Playfab;

namespace Brannock.Tests.Cloud;

[Collection("Host")]
public sealed class GameCloudSaveTests : GameServiceTest
{
    [Fact]
    public void The_save_reaches_the_service_within_a_minute()
    {
        var auth = BootAndLogIn();
        ClaimStartGift();
        var player = auth.Profile!.Id!;
        Drive(() => StoredCopy(player) != null, 3700);
    }

    private string? StoredCopy(string playerId) =>
        Task.Run(() => Service.Store.GetPlayerDataAsync(playerId, [PlayfabAuthManager.SaveDataKey])).Result.TryGetValue(PlayfabAuthManager.SaveDataKey, out var value) ? value.Value : null;
}
