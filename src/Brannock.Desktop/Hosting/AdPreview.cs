using Brannock.Core;
using Engine;
using Plinth.Core;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// The development mode that shows one rewarded ad over the running game as soon as the ads module has one ready,
/// through the same call the game's screens make. Its result is only logged: nothing is granted.
/// </summary>
internal sealed class AdPreview : Behaviour
{
    public const string Placement = "dev_ad_preview";

    protected override void OnUpdate()
    {
        if (App.State != AppState.ModulesInitialized || App.Core is not Root root || root.Ads is not { } ads || !ads.IsRewardedReady())
        {
            return;
        }

        Enabled = false;
        ads.ShowRewardedWithLoadingWindow(Placement).Done(watched => EngineLog.Log("Ad preview finished; watched to the reward: " + watched));
    }
}
