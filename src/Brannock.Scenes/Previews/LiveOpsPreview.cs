using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.RateUs;

namespace Brannock.Scenes;

/// <summary>
/// The development mode that shows a live-operations window over the game once start-up is over: "daily-reward"
/// runs the daily gift step the game's start makes (the window shows only when a gift is due, and a claim grants that
/// day's gift as usual); "rate-us" shows the rate-us prompt whatever its counts say.
/// </summary>
internal sealed class LiveOpsPreview : Behaviour
{
    public const string DailyReward = "daily-reward";
    public const string RateUs = "rate-us";

    public string window = DailyReward;

    private readonly StartOfPlayGift _gift = new();

    public static IReadOnlyList<string> Names { get; } = [DailyReward, RateUs];

    public static bool Exists(string? name) => name != null && Names.Contains(name);

    protected override void OnUpdate()
    {
        if (App.State != AppState.ModulesInitialized || App.Core is not Root { Windows: { } windows } root)
        {
            return;
        }

        // The prompt opens over the start of play's gift otherwise; the gift step itself is what "daily-reward" shows.
        if (window == RateUs && !_gift.IsPast(windows))
        {
            return;
        }

        Enabled = false;
        if (window == RateUs)
        {
            windows.Show<RateUsWindow>();
        }
        else
        {
            root.DailyRewards?.TryShowRewardWindow().Done(shown => EngineLog.Log("Daily reward preview finished; the window was shown: " + shown));
        }
    }
}
