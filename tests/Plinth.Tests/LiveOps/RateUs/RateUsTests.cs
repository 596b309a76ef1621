/*
 * Checks when the rate-us prompt appears, how the promise of an attempt settles and which counts
 * are saved. A test calls Start with a config, which registers the templates and starts the
 * windows module with RateUsManager, then calls TryToRateUs and runs frames so that the window can
 * open or close. Stars and buttons are pressed by invoking OnClick on the window found in the
 * stack. Outcomes are read from the promises, Manager.State and the recorded URL openings. The
 * application is reached through statics, and xUnit does not run the tests of one collection in
 * parallel, so the "Host" collection keeps them apart.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.RateUs;
using Plinth.Utils.UI;

namespace Plinth.Tests.LiveOps.RateUs;

/// <summary>The rate-us module with the windows module and the prompt's real template.</summary>
[Collection("Host")]
public sealed class RateUsTests : LiveOpsTest
{
    /// <summary>
    /// Runs once, before the first test instance exists, so the manager type is registered by the
    /// time Start links it.
    /// </summary>
    static RateUsTests() => ModuleRegistry.Register(typeof(RateUsManager));

    private RateUsManager Manager => Application.GetModule<RateUsManager>()!;

    /// <summary>
    /// Looked up anew at every read and null while the stack holds no rate-us window, which is why
    /// callers write Window?.IsShown == true.
    /// </summary>
    private RateUsWindow? Window => Application.GetModule<IWindowsManager>()!.GetWindowStack().OfType<RateUsWindow>().FirstOrDefault();

    /// <summary>
    /// With a frequency of 3 and a limit of 2, attempts 3 and 6 prompt, and closing a prompt
    /// undecided leaves its promise pending. Attempt 7 finds the limit used up: it is still counted
    /// but resolves false, and by then wasGameRated is true although no star was pressed.
    /// </summary>
    [Fact]
    public void Every_third_attempt_shows_the_prompt_until_it_was_shown_twice_then_every_attempt_is_false()
    {
        Start(new RateUsConfig { rateFrequency = 3, maxRatePrompts = 2 });
        var results = new List<IPromise<bool>>();

        for (var attempt = 1; attempt <= 7; attempt++)
        {
            results.Add(Manager.TryToRateUs());
            Frames(10);
            Assert.Equal(attempt is 3 or 6, Window?.IsShown == true);
            if (Window?.IsShown == true)
            {
                Window.notDecidedButton!.OnClick.Invoke();
                Frames(10);
            }
        }

        Assert.All(results.Take(6), r => Assert.Equal(PromiseState.Pending, r.CurrentState));
        Assert.False(Result(results[6]));
        Assert.Equal((true, 7, 2), (Manager.State.wasGameRated, Manager.State.rateAttempts, Manager.State.rateDisplayCounter));
    }

    [Fact]
    public void A_star_in_the_first_prompt_resolves_its_attempt_true_and_every_later_attempt_false_without_a_prompt()
    {
        Start(new RateUsConfig { rateFrequency = 1, maxRatePrompts = 5 });

        var first = ShowAndWait();
        // Held in a local so that the asserts after the click look at this same window, whatever
        // the stack contains by then.
        var window = Window!;
        window.nonRatingStars[0].OnClick.Invoke();
        Frames(10);

        Assert.True(Result(first));
        Assert.False(window.IsShown);
        for (var i = 0; i < 3; i++)
        {
            Assert.False(Result(Manager.TryToRateUs()));
            Frames(5);
            Assert.False(window.IsShown);
        }

        Assert.Empty(((RecordingUrlOpener)Host.Device.Urls).Opened);
    }

    /// <summary>
    /// Attempts 0 to 2 lead to the first prompt and 3 to 5 to the second. The star in the second
    /// prompt must also settle attempt 2, left pending when the first was closed.
    /// </summary>
    [Fact]
    public void A_star_after_a_prompt_closed_without_rating_resolves_the_attempts_of_both_prompts_true_once()
    {
        Start(new RateUsConfig { rateFrequency = 3, maxRatePrompts = 5 });
        var attempts = Enumerable.Range(0, 3).Select(_ => Manager.TryToRateUs()).ToList();
        Frames(10);
        Window!.notDecidedButton!.OnClick.Invoke();
        Frames(10);
        attempts.AddRange(Enumerable.Range(0, 3).Select(_ => Manager.TryToRateUs()));
        Frames(10);
        var trues = 0;
        attempts[2].Done(r => trues += r ? 1 : 0);
        attempts[5].Done(r => trues += r ? 1 : 0);

        var window = Window!;
        window.nonRatingStars[1].OnClick.Invoke();
        // The second click comes before any frame has run, while the window is still closing. Two
        // trues and no "settled" error show that neither promise was resolved twice.
        window.nonRatingStars[1].OnClick.Invoke();
        Frames(10);

        Assert.True(Result(attempts[2]));
        Assert.True(Result(attempts[5]));
        Assert.Equal(2, trues);
        Assert.False(Logged(LogLevel.Error, "settled"));
    }

    /// <summary>
    /// Only the host of the store address is used: "/some/path" is dropped and the package page is
    /// appended. A plain http address or unparsable text opens nothing and logs an error, yet the
    /// attempt still resolves true and the game counts as rated.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com", "https://play.google.com/store/apps/details?id=com.test.game")]
    [InlineData("https://store.example.org/some/path", "https://store.example.org/store/apps/details?id=com.test.game")]
    [InlineData("http://play.google.com", null)]
    [InlineData("not an address", null)]
    public void A_rating_star_counts_as_rated_and_opens_the_store_page_of_the_package_only_over_https(string store, string? expected)
    {
        Boot.Config = new GlobalConfig { bundleId = "com.test.game", storeAddress = store };
        Start(new RateUsConfig { rateFrequency = 1, maxRatePrompts = 5 });
        var attempt = ShowAndWait();

        Window!.ratingStars[^1].OnClick.Invoke();
        Frames(10);

        Assert.True(Result(attempt));
        Assert.True(Manager.State.wasGameRated);
        Assert.Equal(expected == null ? [] : [expected], ((RecordingUrlOpener)Host.Device.Urls).Opened);
        Assert.Equal(expected == null, Logged(LogLevel.Error, "Platform not supported"));
    }

    [Fact]
    public void A_frequency_of_zero_never_asks_and_the_counts_follow_the_save()
    {
        Start(new RateUsConfig { rateFrequency = 0, maxRatePrompts = 2 });

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(PromiseState.Pending, Manager.TryToRateUs().CurrentState);
            Frames(3);
        }

        Assert.Null(Window);
        Assert.Equal(4, Manager.State.rateAttempts);
        // Saved at four attempts; the fifth exists only in memory, so reading 4 after the load
        // proves that the manager follows the loaded state.
        Application.Storage!.WriteSaveToDisk();
        var saved = Application.Storage.GetRawCompressedSave();
        Manager.TryToRateUs();
        Application.Storage.LoadRawSave(saved);
        Assert.Equal(4, Manager.State.rateAttempts);
    }

    /// <summary>
    /// Fits only a config whose next attempt prompts, such as a frequency of 1; otherwise the wait
    /// for the window cannot succeed.
    /// </summary>
    private IPromise<bool> ShowAndWait()
    {
        var attempt = Manager.TryToRateUs();
        FramesUntil(() => Window?.IsShown == true, 30);
        Frames(10);
        return attempt;
    }

    private void Start(RateUsConfig config)
    {
        Host.Device.Screen.SetSize(1080, 1920);
        var link = Link<RateUsManager, IRateUsManager>(Config("Configs/RateUsConfig", config));
        // Both templates have to be in the asset store before a prompt is opened, so they are
        // registered ahead of the start.
        WindowsContent.Register(AssetStore.Current);
        RateUsWindowTemplate.Register(AssetStore.Current);
        StartWith(Windows(), link);
        Frames(5);
    }
}
