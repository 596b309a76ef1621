using Brannock.Core;
using Engine;
using Plinth.Core;

namespace Brannock.Scenes;

/// <summary>
/// The development mode that asks for one rewarded ad over the running game once the start of play is over (its daily
/// gift claimed), through the same call the game's screens make (the loading window waits for an ad when none is loaded yet). Its result is only
/// logged: nothing is granted.
/// </summary>
internal sealed class AdPreview : Behaviour
{
    public const string Placement = "dev_ad_preview";

    private readonly StartOfPlayGift _gift = new();

    protected override void OnUpdate()
    {
        if (App.State != AppState.ModulesInitialized || App.Core is not Root { Windows: { } windows } root || root.Ads is not { } ads || !_gift.IsPast(windows))
        {
            return;
        }

        Enabled = false;
        ads.ShowRewardedWithLoadingWindow(Placement).Done(watched => EngineLog.Log("Ad preview finished; watched to the reward: " + watched));
    }
}
