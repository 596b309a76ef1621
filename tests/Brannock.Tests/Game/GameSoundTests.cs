using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Brannock.Views;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor;
using Plinth.Utils.UI;

namespace Brannock.Tests.Game;

/// <summary>
/// The shipped game, headless, heard through a backend that writes down every voice: what a player taps and what the
/// game gives sounds its own clip, and each zone plays its own music, one loop at a time.
/// </summary>
[Collection("Host")]
public sealed class GameSoundTests : GameHostTest
{
    private readonly RecordingAudioBackend _audio = new();
    private ScreenPlayer _player = null!;

    protected override IAudioBackend? Audio => _audio;

    private BrannockGame Game => (BrannockGame)Root.Main.Game!;

    private IZone Zone => Game.Controller!.World.ActiveZone;

    private GameView Stage => (GameView)Game.StageManager.ActiveStage!;

    private string? Top => Root.Main.Windows!.GetTopWindow()?.GetType().Name;

    [Fact]
    public void Taps_on_screen_buttons_click_taps_on_the_world_tap_and_buying_sounds_what_was_bought()
    {
        _player = new ScreenPlayer(Host);
        BootShippedGame();
        _player.WaitForText("Claim");
        StepFrames(40);

        Heard(() => _player.TapText("Claim"), "Click");
        Assert.True(_player.WaitFor(() => Top == nameof(GameHud) && !Root.Main.Windows!.IsShowingAnimation()), _player.Screen);
        StepFrames(60);

        var factory = (FactoryView)Stage.GetFactory(Zone.GetFactory(0)!)!;
        Heard(() => _player.TapText("50"), "Tap", "Coin", "Purchase");
        Heard(() => _player.TapWorld(factory.activationButton!.Transform), "Tap");

        Credits(1_000_000);
        _player.TapWorld(factory.upgradeButton!.Transform);
        Assert.True(_player.WaitFor(() => Top == nameof(UpgradeWindow)), _player.Screen);
        _player.WaitForText("Upgrade ×1");
        StepFrames(30);
        Heard(() => _player.TapText("Upgrade ×1"), "Click", "Coin", "Upgrade");
        Heard(() => _player.TapText("×"), "Click");

        // Only the first zone's music has played, once, and it still loops.
        Assert.Equal(["Cinder"], _audio.Voices.Where(v => v.Loop).Select(v => v.Clip.Name));
        Assert.Single(_audio.Playing, v => v.Loop);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    [Fact]
    public void Each_zone_plays_its_own_music_and_a_prestige_keeps_it_going_while_the_game_sounds_what_it_gives()
    {
        BootShippedGame();
        RunUntil(() => _audio.Playing.Any(v => v.Loop));
        var glacia = Game.GetMainWorld().Value!.zones[1];
        Game.Controller!.World.Funds.Add(ResolvedWithin(glacia.Load()).unlockPrice.amount);

        Heard(() => Assert.True(ResolvedWithin(Game.UnlockZone(glacia))), "ZoneUnlock");
        Heard(() => Zone.Boosters.ActivateBooster(Link.Create<BoosterConfigLink>("Game/Boosters/PlanetRush"), 1, null), "BoosterOn");
        Heard(() => Assert.Equal(TransactionResult.Success, ResolvedWithin(Root.Main.Shop!.Buy(Link.Create<ShopItemLink>("Shop/Items/ShipRushFree")))), "ShopPurchase", "BoosterAdded");
        Heard(PopUpMessage.ShowNoGold, "Refused");

        // A prestige starts the zone over as a new game: the music goes on, not asked for again.
        var prestige = Game.Controller!.GetZonePrestige(Game.GetActiveZone())!;
        Game.Controller.World.Funds.Add(prestige.GetNextPrestige().price.amount);
        Heard(() => Assert.True(ResolvedWithin(prestige.UpgradePrestige(), 300)), "Prestige");
        Assert.Equal(PromiseState.Resolved, SettleWithin(Game.ReloadActiveZone(), 300));
        StepFrames(30);

        Assert.Equal(PromiseState.Resolved, SettleWithin(Game.SetActiveZone(glacia), 300));
        RunUntil(() => _audio.Playing.Any(v => v.Loop && v.Clip.Name == "Glacia"));
        StepFrames(30);

        Assert.Equal(["Cinder", "Glacia"], _audio.Voices.Where(v => v.Loop).Select(v => v.Clip.Name));
        Assert.Equal(["Glacia"], _audio.Playing.Where(v => v.Loop).Select(v => v.Clip.Name));
        Assert.Equal(0, Count(LogLevel.Warning, "already playing"));
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    /// <summary>Runs the action and a few frames, and requires exactly these one-shots to have started, in any order.</summary>
    private void Heard(Action action, params string[] clips)
    {
        var before = _audio.Voices.Count;
        action();
        StepFrames(3);
        var heard = _audio.Voices.Skip(before).Where(v => !v.Loop).Select(v => v.Clip.Name).Order().ToList();
        Assert.Equal(clips.Order(), heard);
    }

    private void Credits(long amount) => Game.Controller!.World.Funds.Add(new BigNumber(amount));
}
