/*
 * Checks which clips the game plays for music and events, and that disposing a game removes its
 * handlers. The constructor registers fake windows, idle game and shop modules before any game
 * starts, and the tests raise events on them through Fake.Behind. Happen maps a row's text to the
 * action that should cause the sound, and the Sounds recorder shows what was played and stopped.
 * Gold, Boosters, the fakes and the recorder outlive a single game, so a handler left behind by a
 * disposed game shows up as a doubled clip or a higher count.
 */
using System.Reflection;
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Windows;
using Plinth.Gravelmoor.Configs;
using Plinth.Utils.UI;
using Plinth.Tests.LiveOps.Analytics;

namespace Brannock.Tests.Game;

/// <summary>The game's sounds for its events, and what the game leaves subscribed when zones are rebuilt.</summary>
[Collection("Host")]
public sealed class SoundAndLifetimeTests : MiningTest
{
    private readonly IWindowsManager _windows;
    private readonly IIdleGameModule _idleGame;
    private readonly IShopManager _shop;

    public SoundAndLifetimeTests()
    {
        _windows = Fake.Of<IWindowsManager>();
        // A fake created for its own interface is also registered as an IModule, so the game finds
        // it as it would the real module. This has to happen before Start, when the game
        // subscribes.
        AddModule((IModule)_windows);
        _idleGame = Fake.Of<IIdleGameModule>();
        AddModule((IModule)_idleGame);
        _shop = Fake.Of<IShopManager>();
        AddModule((IModule)_shop);
    }

    [Fact]
    public void The_music_loops_on_its_channel_once_the_game_is_created()
    {
        World();
        Start();

        Assert.Equal([("backgroundMusic", SoundType.Music, 0.4f, true)], Sounds.Played);
    }

    /// <summary>
    /// Dispose must leave the music running. The second game then finds the wanted clip already
    /// looping, so Played keeps its single entry and Stopped stays empty.
    /// </summary>
    [Fact]
    public void A_zone_plays_its_own_music_and_a_rebuilt_zone_keeps_it_going_without_asking_twice()
    {
        World(sounds: c => c.zoneMusic = [Music("Zones/Quarry", "Sounds/quarry")]);
        var first = Start();
        Assert.Equal([("quarry", SoundType.Music, 0.4f, true)], Sounds.Played);

        // A prestige rebuilds the zone as a new game: its music already loops.
        first.Dispose();
        Start();

        Assert.Single(Sounds.Played);
        Assert.Empty(Sounds.Stopped);
    }

    [Fact]
    public void Another_zone_stops_the_music_before_it()
    {
        World(sounds: c => c.zoneMusic = [Music("Zones/Quarry", "Sounds/quarry")]);
        var first = Start();
        first.Dispose();

        // The same zone under another name stands for the next zone, one without music of its own.
        var config = (BrannSoundConfig)Game.soundConfig.Value!;
        // Both games read the same config asset, so relinking the entry leaves the quarry without
        // music of its own. The second game then falls back to backgroundMusic and stops the clip
        // that was still looping.
        config.zoneMusic[0].zone = Link.Create<ZoneConfigLink>("Zones/Elsewhere");
        Start();

        Assert.Equal(["quarry", "backgroundMusic"], Sounds.Played.Select(p => p.Clip));
        Assert.Equal(["quarry"], Sounds.Stopped);
    }

    /// <summary>
    /// Each row pairs a text known to Happen with the clips expected, in playing order and
    /// separated by spaces. Anything paid for with gold starts with gotSoftCurrency, because
    /// spending raises the same funds change as earning does.
    /// </summary>
    [Theory]
    [InlineData("window shown, drop-down", "openWindowSfx")]
    [InlineData("window hidden, drop-down", "openWindowSfx")]
    [InlineData("window shown, bounce", "")]
    [InlineData("window shown, no animation", "")]
    [InlineData("funds earned", "gotSoftCurrency")]
    [InlineData("funds spent", "gotSoftCurrency")]
    [InlineData("factory bought", "gotSoftCurrency factoryPurchased")]
    [InlineData("booster activated", "boosterActivatedSfx")]
    [InlineData("booster added", "boosterAddedToInventorySfx")]
    [InlineData("ability at the planet", "activateManagerAbilitySfx")]
    [InlineData("ability at the ship", "activateManagerAbilitySfx")]
    [InlineData("ability at a factory", "activateManagerAbilitySfx")]
    [InlineData("planet switch", "skipPlanetSfx")]
    [InlineData("one level", "gotSoftCurrency upgradeSfx")]
    [InlineData("ten levels", "gotSoftCurrency upgradeManySfx")]
    [InlineData("ship level", "gotSoftCurrency upgradeSfx")]
    [InlineData("supervisor hired", "gotSoftCurrency supervisorHiredSfx")]
    [InlineData("booster expired", "boosterExpiredSfx")]
    [InlineData("booster deactivated", "boosterExpiredSfx")]
    [InlineData("zone unlocked", "zoneUnlockedSfx")]
    [InlineData("prestige", "prestigeSfx")]
    [InlineData("offline revenue collected", "collectSfx")]
    [InlineData("rewards announced", "rewardSfx")]
    [InlineData("no gold", "refusedSfx")]
    [InlineData("another toast", "")]
    [InlineData("shop purchase", "shopPurchaseSfx")]
    [InlineData("shop purchase unaffordable", "refusedSfx")]
    [InlineData("shop purchase failed", "")]
    public void Each_game_event_plays_its_clip_once_on_the_effects_channel(string happening, string clips)
    {
        // Only the second factory is bought at the start. It serves the ability and level rows,
        // while the first is left for the purchase row.
        World(factories: 2, factory: c => c.levels[1].defaultState.purchased = true);
        var game = Start();
        // An ability can be activated only where a supervisor is in place, so all three stations
        // get one before the event.
        Supervise(game.Planet);
        Supervise(game.Ship);
        Supervise(game.Zone.GetFactory(1)!);
        // Drops the music and whatever the setup played, so that only the sounds of the event
        // itself are compared.
        Sounds.Played.Clear();

        Happen(game, happening);

        // RemoveEmptyEntries turns a row that names no clip into an empty list, which asserts
        // silence.
        Assert.Equal(clips.Split(' ', StringSplitOptions.RemoveEmptyEntries), Sounds.OneShots);
        Assert.All(Sounds.Played, p => Assert.Equal((SoundType.SFX, 1f), (p.Type, p.Volume)));
    }

    /// <summary>
    /// Both games listen to the same Gold. Were the first still subscribed, the payment and the
    /// later gain would each play gotSoftCurrency twice. The expected order is payment, purchase,
    /// gain.
    /// </summary>
    [Fact]
    public void A_rebuilt_game_plays_each_event_once_and_the_old_one_is_silent()
    {
        World(factories: 2);
        var first = Start();
        first.Dispose();
        var second = Start();
        Sounds.Played.Clear();

        Assert.True(Value(second.Zone.GetFactory(0)!.Purchase(payWithSoft: true)));
        Gold.Value!.Add(1);

        Assert.Equal(["gotSoftCurrency", "factoryPurchased", "gotSoftCurrency"], Sounds.OneShots);
    }

    /// <summary>
    /// The baseline is taken with one live game, which rightly holds handlers of its own, and not
    /// at zero. OnGameCreated is raised after each Start so that anything subscribed in response to
    /// it is counted too. One leaked handler per rebuild would raise a count by 50.
    /// </summary>
    [Fact]
    public void Fifty_zone_rebuilds_leave_the_funds_clock_windows_boosters_and_game_created_handlers_as_one_did()
    {
        World(factories: 3, factory: c => c.levels[0].defaultState.purchased = true);
        var game = Start();
        RaiseGameCreated();
        var afterOne = Counts();

        for (var i = 0; i < 50; i++)
        {
            game.Dispose();
            game = Start();
            RaiseGameCreated();
        }

        Assert.Equal(afterOne, Counts());
        // With the last game gone as well, no handler may remain on these two events.
        game.Dispose();
        Assert.Equal(0, Fake.Behind(_idleGame).Subscribers("OnGameCreated"));
        Assert.Equal(0, Fake.Behind(_windows).Subscribers("OnWindowWillBeShown"));
    }

    /// <summary>
    /// The link holds the base SoundsConfig, not the BrannSoundConfig the other tests use. The game
    /// must still create its sound object and stay silent, even for the background music and a
    /// funds change.
    /// </summary>
    [Fact]
    public void A_sounds_config_of_another_kind_plays_nothing_and_fails_nothing()
    {
        World();
        Game.soundConfig = Asset<Plinth.Gravelmoor.Configs.SoundsConfigLink>("Configs/PlainSounds", DataAsset.CreateInstance<Plinth.Gravelmoor.Configs.SoundsConfig>());
        var game = Start();
        Gold.Value!.Add(5);

        Assert.Empty(Sounds.Played);
        Assert.NotNull(game.Sound);
    }

    /// <summary>
    /// One tuple for all six sources, so a single equality covers them and a failure shows which
    /// one grew.
    /// </summary>
    private (int Funds, int Clock, int Shown, int Hidden, int Boosters, int GameCreated) Counts() =>
        (Subscribers(Gold.Value!.Amount), Time.Handlers, Fake.Behind(_windows).Subscribers("OnWindowWillBeShown"),
            Fake.Behind(_windows).Subscribers("OnWindowWillBeHidden"), Boosters.MultiplierHandlers, Fake.Behind(_idleGame).Subscribers("OnGameCreated"));

    private void RaiseGameCreated() => Fake.Behind(_idleGame).Raise("OnGameCreated");

    private static int Subscribers(IStatefulEvent<BigNumber> value)
    {
        // Events can't be counted from outside, so this reads the private field behind
        // OnValueChanged from the value's runtime type. The lookup goes by name: renaming the
        // event, or moving it to a base class, makes GetField return null and the next line throw.
        // A field that holds null means no subscribers and counts as 0.
        var field = value.GetType().GetField("OnValueChanged", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (field.GetValue(value) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>
    /// The texts must match the rows of the theory exactly; an unknown one throws instead of
    /// passing as silence. Asserts inside the cases make sure the action itself succeeded, so a
    /// missing clip can't be the result of a refused purchase or upgrade.
    /// </summary>
    private void Happen(MiningGame game, string happening)
    {
        switch (happening)
        {
            case "window shown, drop-down":
                Fake.Behind(_windows).Raise("OnWindowWillBeShown", Window(w => w.AddComponent<TopDownWindowAnimation>()));
                break;
            case "window hidden, drop-down":
                Fake.Behind(_windows).Raise("OnWindowWillBeHidden", Window(w => w.AddComponent<TopDownWindowAnimation>()));
                break;
            case "window shown, bounce":
                Fake.Behind(_windows).Raise("OnWindowWillBeShown", Window(w => w.AddComponent<BounceWindowAnimation>()));
                break;
            case "window shown, no animation":
                Fake.Behind(_windows).Raise("OnWindowWillBeShown", Window(null));
                break;
            case "funds earned":
                Gold.Value!.Add(10);
                break;
            case "funds spent":
                Assert.True(Gold.Value!.Take(10));
                break;
            case "factory bought":
                Assert.True(Value(game.Zone.GetFactory(0)!.Purchase(payWithSoft: true)));
                break;
            case "booster activated":
                Boosters.RaiseActivated(new Booster());
                break;
            case "booster added":
                Boosters.RaiseAddedToInventory(Link.Create<BoosterConfigLink>("Boosters/X"));
                break;
            case "ability at the planet":
                Assert.True(Value(game.Planet.Supervisors.ActivateCurrentAbility()));
                break;
            case "ability at the ship":
                Assert.True(Value(game.Ship.Supervisors.ActivateCurrentAbility()));
                break;
            case "ability at a factory":
                Assert.True(Value(game.Zone.GetFactory(1)!.Supervisors.ActivateCurrentAbility()));
                break;
            case "planet switch":
                game.Planet.Reload();
                break;
            case "one level" or "ten levels":
                // Adding the gold plays a clip too, so the recorder is cleared between funding and
                // levelling. What remains is the payment's gotSoftCurrency and the upgrade clip,
                // which depends on whether one level or ten are bought at once.
                Gold.Value!.Add(1_000_000_000);
                Sounds.Played.Clear();
                Assert.True(game.Zone.GetFactory(1)!.UpgradeController.LevelUp(happening == "one level" ? 1 : 10));
                break;
            case "ship level":
                Gold.Value!.Add(1_000_000_000);
                Sounds.Played.Clear();
                Assert.True(game.Ship.UpgradeController.LevelUp(1));
                break;
            case "supervisor hired":
                Value(game.Zone.GetFactory(0)!.Supervisors.BuyNew());
                break;
            case "booster expired":
                Boosters.RaiseExpired(new Booster());
                break;
            case "booster deactivated":
                Boosters.RaiseDeactivated(new Booster());
                break;
            case "zone unlocked":
                Fake.Behind(_idleGame).Raise("OnZoneUnlocked", Quarry);
                break;
            case "prestige":
                // The cast makes the tuple's type (ILink, long). A tuple of the concrete link type
                // would be a different type once boxed, and would not fit the event's handler.
                Fake.Behind(_idleGame).Raise("OnPrestigeChanged", ((ILink)Quarry, 1L));
                break;
            case "offline revenue collected":
                Fake.Behind(_idleGame).Raise("OnOfflineRevenueClaimed", ((ILink)Quarry, 2L));
                break;
            case "rewards announced":
                // This window gets its sound from its type, without any animation being set up for
                // it.
                Fake.Behind(_windows).Raise("OnWindowWillBeShown", new SceneObject("Rewards").AddComponent<Brannock.Screens.RewardAnounceWindow>());
                break;
            // Both cases show the same kind of toast and differ only in text. The refusal sound
            // must follow the localized no-gold message and not toasts in general.
            case "no gold" or "another toast":
                var toast = new SceneObject("Toast").AddComponent<PopUpMessage>();
                toast.SetArgs(AppLocalization.Current.GetText(happening == "no gold" ? PopUpMessage.NoGoldKey : "#reward_doubled"));
                Fake.Behind(_windows).Raise("OnWindowWillBeShown", toast);
                break;
            case "shop purchase":
                Fake.Behind(_shop).Raise("OnTransactionCompleted", Link.Create<ShopItemLink>("Shop/X"), TransactionResult.Success);
                break;
            case "shop purchase unaffordable":
                Fake.Behind(_shop).Raise("OnTransactionCompleted", Link.Create<ShopItemLink>("Shop/X"), TransactionResult.InsufficientFunds);
                break;
            case "shop purchase failed":
                Fake.Behind(_shop).Raise("OnTransactionCompleted", Link.Create<ShopItemLink>("Shop/X"), TransactionResult.Error);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(happening), happening, null);
        }
    }

    /// <summary>
    /// The recorder lists a clip by the last part of its path: Sounds/quarry appears as quarry.
    /// </summary>
    private ZoneMusic Music(string zone, string music) =>
        new() { zone = Link.Create<ZoneConfigLink>(zone), music = Content.Sound<AudioClipLink>(music) };

    private static IWindow Window(Func<SceneObject, IAppearAnimationHandler>? animation)
    {
        // With null passed, the fake window answers null for Animation, which is the case without
        // an animation.
        var handler = animation?.Invoke(new SceneObject("Animation"));
        return Fake.Of<IWindow>(("Animation", handler));
    }
}
