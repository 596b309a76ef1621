using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.RateUs;

namespace Brannock.Scenes;

/// <summary>
/// The development mode that shows a live-operations window over the game once start-up is over: "daily-reward"
/// runs the daily gift step the game's start makes (the window shows only when a gift is due, and a claim grants that
/// day's gift as usual); "rate-us" shows the rate-us prompt whatever its counts say; "rate-us-thanks" offers the
/// prompt as a factory purchase does, through the UI manager, until it shows, then presses a star at frame
/// <see cref="StarFrame"/> (a screenshot of frame <see cref="StarFrame"/> + 10 shows the thanks).
/// </summary>
internal sealed class LiveOpsPreview : Behaviour
{
    public const string DailyReward = "daily-reward";
    public const string RateUs = "rate-us";
    public const string RateUsThanks = "rate-us-thanks";

    /// <summary>The frame at which "rate-us-thanks" presses its star, late enough for any start-up to be over.</summary>
    public const long StarFrame = 300;

    public string window = DailyReward;

    private readonly StartOfPlayGift _gift = new();
    private RateUsWindow? _prompt;

    public static IReadOnlyList<string> Names { get; } = [DailyReward, RateUs, RateUsThanks];

    public static bool Exists(string? name) => name != null && Names.Contains(name);

    protected override void OnUpdate()
    {
        if (App.State != AppState.ModulesInitialized || App.Core is not Root { Windows: { } windows } root)
        {
            return;
        }

        // The prompt opens over the start of play's gift otherwise; the gift step itself is what "daily-reward" shows.
        if (window != DailyReward && !_gift.IsPast(windows))
        {
            return;
        }

        if (window == RateUsThanks)
        {
            PressAStarOnceShown(windows, root);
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

    private void PressAStarOnceShown(IWindowsManager windows, Root root)
    {
        if (_prompt == null)
        {
            for (var i = 0; i < 10 && windows.GetTopWindow() is not RateUsWindow; i++)
            {
                root.UI?.ShowRateUs();
            }

            _prompt = windows.GetTopWindow() as RateUsWindow;
            if (_prompt == null)
            {
                EngineLog.LogWarning("Rate-us preview: the prompt did not show; the game may count as rated already.");
                Enabled = false;
            }

            return;
        }

        if (Time.FrameCount >= StarFrame && !windows.IsShowingAnimation())
        {
            Enabled = false;
            _prompt.nonRatingStars[^1].OnClick.Invoke();
            EngineLog.Log("Rate-us preview: a star was pressed.");
        }
    }
}
