/*
 * Starts the shipped game headless through GameSession, which pairs a host with a temporary save
 * folder, and compares objects and balances across two starts. One test ends a first session
 * before opening a second and expects new content; the other restarts the game inside one session
 * and expects the balance to carry over onto new objects. The game and its content are reached
 * through process-wide statics, so sessions must not overlap. Requests answer through promises, so
 * the helpers send one and step frames until its callback has run.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Brannock.Core;
using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Tests;

/// <summary>
/// Two games started one after the other in one process, each over its own fresh save, as a second game in the same
/// program would be: what the first one did to its content, and what the test's store sold it, must not reach the second.
/// </summary>
[Collection("Host")]
public sealed class HostIsolationTests
{
    private const string Glacia = "Game/Zones/Glacia";
    private const string FirstStep = "Tutorial/Steps/BuyFactory";
    private const string NoAds = "no_ads";
    private const string Credits = "Funds/Credits";

    [Fact]
    public void A_second_game_in_the_process_starts_from_fresh_content_whatever_the_first_spent_unlocked_or_learnt()
    {
        BigNumber startingCredits;
        // Kept outside the block so that the second game's objects can be compared by identity
        // with the first's after the first has ended.
        object firstFunds;
        object firstManifest;
        using (var first = new GameSession())
        {
            var game = first.Game;
            var funds = game.Controller!.World.Funds;
            startingCredits = funds.Amount.Value;
            firstFunds = funds;
            firstManifest = BootConfig.Main.modulesManifest.Value!;
            var glacia = first.ZoneLink(Glacia);
            // The surplus leaves the first game far from its starting balance: with 60 credits at
            // the start and the price spent, 177,600,060 remain. A balance leaking into the second
            // game would therefore show.
            funds.Add(first.Loaded(glacia).unlockPrice.amount + new BigNumber(177_600_000));
            Assert.True(first.Unlock(glacia));
            Assert.True(game.IsZoneUnlocked(glacia));
            Root.Main.TutorialController!.ForceComplete();
            Assert.True(Root.Main.TutorialController.IsTutorialCompleted());
            Assert.True(first.Buy(NoAds));
            Assert.False(Root.Main.Shop!.Purchases!.CanPurchase(NoAds));
        }

        // Opened only after the block above has disposed the first session.
        using var second = new GameSession();
        var again = second.Game;
        var credits = again.Controller!.World.Funds;
        Assert.NotSame(firstManifest, BootConfig.Main.modulesManifest.Value);
        Assert.NotSame(firstFunds, credits);
        Assert.Equal(startingCredits, credits.Amount.Value);
        // The literal backs up the comparison above, which would also pass if both games started
        // from the same wrong amount.
        Assert.Equal(new BigNumber(60), credits.Amount.Value);
        var zone = second.ZoneLink(Glacia);
        Assert.False(again.IsZoneUnlocked(zone));
        Assert.False(Root.Main.TutorialController!.IsTutorialCompleted());
        second.RunUntil(() => Root.Main.TutorialController.CurrentStep.Value is not null);
        Assert.Equal(FirstStep, Root.Main.TutorialController.CurrentStep.Value!.GetPath());
        // Waits for the store first, so that the check below is made against a store that has
        // started.
        second.RunUntil(() => Root.Main.Shop!.Purchases!.PurchasesAvailable.Value);
        Assert.True(Root.Main.Shop!.Purchases!.CanPurchase(NoAds));

        // The second game pays its own unlock from its own credits.
        var price = second.Loaded(zone).unlockPrice.amount;
        credits.Add(price);
        Assert.True(second.Unlock(zone));
        Assert.True(again.IsZoneUnlocked(zone));
        // Exactly the price was added before the unlock, so ending on the starting amount shows
        // that the unlock took that price once and from this game's funds.
        Assert.Equal(startingCredits, credits.Amount.Value);
        Assert.Empty(second.Log.AtLevel(LogLevel.Error));
        Assert.Empty(second.Log.AtLevel(LogLevel.Exception));
    }

    [Fact]
    public void A_restart_inside_the_running_game_saves_first_then_plays_on_content_read_afresh_and_keeps_saving_it()
    {
        using var session = new GameSession();
        var before = session.Game.Controller!.World.Funds;
        before.Add(new BigNumber(1000));
        var played = before.Amount.Value;
        // The restart is asked for only when a loaded scene holds the main camera, so it
        // interrupts a game that is really running.
        session.RunUntil(() => session.Host.Scenes.LoadedScenes.Any(s => s.RootObjects.Any(o => o.Name == "Main Camera")));

        var restarted = App.Core!.Boot.Restart()!;
        // A rejected restart also leaves the pending state, which is why the resolved state is
        // asserted separately afterwards.
        session.RunUntil(() => restarted.CurrentState != PromiseState.Pending && App.Initialized && Root.Main.Game is BrannockGame { Controller: not null });

        Assert.Equal(PromiseState.Resolved, restarted.CurrentState);
        var after = session.Game.Controller!.World.Funds;
        Assert.NotSame(before, after);
        // The world and the asset cache must hand out one and the same funds object; otherwise an
        // amount added to one would be missing from the other.
        Assert.Same(after, AddrCache.GetAsset<FundsSource>(Credits));
        Assert.Equal(played, after.Amount.Value);
        after.Add(new BigNumber(5));
        // From a fresh save the amounts run 60 + 1000 + 5, so the save must hold the text 1065.
        // The invariant culture keeps the expected digits independent of the machine's settings.
        Assert.Equal((played + new BigNumber(5)).Value.ToString(CultureInfo.InvariantCulture), session.QuitAndReadSavedAmount(Credits));
        Assert.Empty(session.Log.AtLevel(LogLevel.Error));
        Assert.Empty(session.Log.AtLevel(LogLevel.Exception));
    }

    /// <summary>One start of the shipped game over a save folder of its own, headless; disposing it ends the game.</summary>
    private sealed class GameSession : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the folder exists when the host's
        /// preferences are opened in it.
        /// </summary>
        private readonly string _folder = Directory.CreateTempSubdirectory("brannock-isolation-").FullName;
        private readonly TestHost _test;

        public GameSession()
        {
            ArtGenerators.PixelsEnabled = false;
            _test = new TestHost(
                new EngineHostOptions { Device = new DeviceServices(preferences: PreferenceFile.OpenInFolder(_folder), application: new ApplicationInfo(_folder, "0.1.0")) },
                kernelLoadHooks: true);
            GameContent.Install(_test.Host, new AssetStore(AssetStoreOptions.ShippedContent()));
            // The statics may still refer to an earlier session's game, so the wait also demands
            // that the game belongs to this session's host.
            RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null } game && ReferenceEquals(game.Host, _test.Host));
        }

        public EngineHost Host => _test.Host;

        /// <summary>
        /// Read from the static root on each call, so after a restart it gives the new game; a
        /// reference taken earlier stays with the old one.
        /// </summary>
        public BrannockGame Game => (BrannockGame)Root.Main.Game!;

        public CaptureLogSink Log => _test.Log;

        /// <summary>The main world's zone at <paramref name="path"/>, as the map offers it.</summary>
        public ZoneConfigLink ZoneLink(string path) => Game.GetMainWorld().Value!.zones.Single(z => z.GetPath() == path);

        public ZoneConfig Loaded(ZoneConfigLink zone)
        {
            ZoneConfig? config = null;
            zone.Load().Done(c => config = c);
            RunUntil(() => config != null);
            return config!;
        }

        /// <summary>Whether the game unlocked the zone, once its answer has come.</summary>
        public bool Unlock(ZoneConfigLink zone)
        {
            // Null means no answer yet, which keeps a refusal (false) apart from a request still
            // under way.
            bool? unlocked = null;
            Game.UnlockZone(zone).Done(u => unlocked = u);
            RunUntil(() => unlocked != null);
            return unlocked!.Value;
        }

        /// <summary>Whether the real-money store sold the product, once the store has started and answered.</summary>
        public bool Buy(string productId)
        {
            var purchases = Root.Main.Shop!.Purchases!;
            RunUntil(() => purchases.PurchasesAvailable.Value);
            bool? bought = null;
            purchases.Purchase(productId).Done(b => bought = b);
            RunUntil(() => bought != null);
            return bought!.Value;
        }

        /// <summary>Quits the game, which writes its save, and reads there the amount of the currency at <paramref name="address"/>.</summary>
        public string? QuitAndReadSavedAmount(string address)
        {
            _test.Host.RequestQuit();
            _test.Host.Step(1f / 60f);
            // A new PreferenceFile reads the save back from the folder, so the result comes from
            // what was written and not from the host's memory.
            var stored = new PreferenceFile(Path.Combine(_folder, PreferenceFile.DefaultFileName)).GetString(SaveStorageManager.DEFAULT_SAVE_ID);
            // Finds the entry whose link path is the address and captures its amount, for instance
            // 1065 for Funds/Credits. Only a run of plain digits matches; a missing entry or an
            // amount with a sign or exponent gives null.
            var record = Regex.Match(Json.Decompress(stored!), "\"link\":\\{\"Path\":\"" + Regex.Escape(address) + "\"\\},\"amount\":\\{\"stringValue\":\"(\\d+)\"");
            return record.Success ? record.Groups[1].Value : null;
        }

        /// <summary>
        /// The condition is tested before each step, so one that already holds costs no frame, and
        /// once more at the end, so it must bear repeated calls. The default 400 frames are about
        /// 6.7 seconds of game time.
        /// </summary>
        public void RunUntil(Func<bool> condition, int maxFrames = 400)
        {
            for (var i = 0; i < maxFrames && !condition(); i++)
            {
                _test.Host.Step(1f / 60f);
            }

            Assert.True(condition(), "the condition was not met in time");
        }

        public void Dispose()
        {
            // The host ends first, while its save folder still exists.
            _test.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }
}
