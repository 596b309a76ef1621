using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Utils.UI;

namespace Brannock.Core;

/// <summary>
/// The running game's sound: the active zone's music, and one clip for each of the game's, the windows', the zone's,
/// the boosters', the supervisors', the stations' and the shop's events that a player should hear. One per game
/// controller; disposed with it, it lets go of the modules and the world's funds, which outlive every game controller.
/// </summary>
public sealed class SoundController : ISoundController, IDisposable
{
    private ISoundManager? _soundManager;
    private readonly BrannSoundConfig? _config;
    private readonly IGame _game;
    private readonly Action _gameCreated;
    private readonly Action<IWindow> _windowShown;
    private readonly Action<IWindow> _windowHidden;
    private readonly Action<IZone> _zoneHandler;
    private readonly ValueHanlder<BigNumber> _fundsHandler;
    private readonly Action<IFactory> _factoryPurchased;
    private readonly Action<Booster> _boosterActivated;
    private readonly Action<Booster> _boosterEnded;
    private readonly Action<BoosterConfigLink> _boosterAdded;
    private readonly Action _abilityActivated;
    private readonly Action _supervisorHired;
    private readonly Action _reloadBegin;
    private readonly Action<ILink> _zoneUnlocked;
    private readonly Action<(ILink Zone, long Level)> _prestiged;
    private readonly Action<(ILink Zone, long Multiplier)> _collected;
    private readonly Action<ShopItemLink, TransactionResult> _transaction;
    private readonly List<Action> _releaseZone = [];
    private IWindowsManager? _windows;
    private IIdleGameModule? _idleGame;
    private IShopManager? _shop;
    private IStatefulEvent<BigNumber>? _funds;
    private IWorld? _world;
    private IZone? _zone;
    private bool _disposed;

    public SoundController(IGame game, SoundsConfig config)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _config = config as BrannSoundConfig;
        _gameCreated = OnGameCreated;
        _windowShown = w => OnWindowChanged(w, shown: true);
        _windowHidden = w => OnWindowChanged(w, shown: false);
        _zoneHandler = OnZoneActivated;
        _fundsHandler = _ => PlayOnce(_config?.gotSoftCurrency);
        _factoryPurchased = _ => PlayOnce(_config?.factoryPurchased);
        _boosterActivated = _ => PlayOnce(_config?.boosterActivatedSfx);
        _boosterEnded = _ => PlayOnce(_config?.boosterExpiredSfx);
        _boosterAdded = _ => PlayOnce(_config?.boosterAddedToInventorySfx);
        _abilityActivated = () => PlayOnce(_config?.activateManagerAbilitySfx);
        _supervisorHired = () => PlayOnce(_config?.supervisorHiredSfx);
        _reloadBegin = () => PlayOnce(_config?.skipPlanetSfx);
        _zoneUnlocked = _ => PlayOnce(_config?.zoneUnlockedSfx);
        _prestiged = _ => PlayOnce(_config?.prestigeSfx);
        _collected = _ => PlayOnce(_config?.collectSfx);
        _transaction = (_, result) => PlayOnce(result switch
        {
            TransactionResult.Success => _config?.shopPurchaseSfx,
            TransactionResult.InsufficientFunds => _config?.refusedSfx,
            _ => null,
        });
        game.OnGameCreated += _gameCreated;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _game.OnGameCreated -= _gameCreated;
        if (_windows != null)
        {
            _windows.OnWindowWillBeShown -= _windowShown;
            _windows.OnWindowWillBeHidden -= _windowHidden;
            _windows = null;
        }

        if (_idleGame != null)
        {
            _idleGame.OnZoneUnlocked -= _zoneUnlocked;
            _idleGame.OnPrestigeChanged -= _prestiged;
            _idleGame.OnOfflineRevenueClaimed -= _collected;
            _idleGame = null;
        }

        if (_shop != null)
        {
            _shop.OnTransactionCompleted -= _transaction;
            _shop = null;
        }

        if (_funds != null)
        {
            _funds.OnValueChanged -= _fundsHandler;
            _funds = null;
        }

        if (_world != null)
        {
            _world.OnZoneActivated -= _zoneHandler;
            _world = null;
        }

        ReleaseZone();
    }

    /// <summary>
    /// The first game controller is created while the game module starts, before the sound and windows modules are
    /// ready: its sounds begin once every module is.
    /// </summary>
    private void OnGameCreated() => App.WaitForState(AppState.ModulesInitialized, Start);

    private void Start()
    {
        if (_disposed)
        {
            return;
        }

        var app = AppAccess.Current();
        _soundManager ??= app?.GetModule<ISoundManager>();
        _windows = app?.GetModule<IWindowsManager>();
        if (_windows != null)
        {
            _windows.OnWindowWillBeShown -= _windowShown;
            _windows.OnWindowWillBeHidden -= _windowHidden;
            _windows.OnWindowWillBeShown += _windowShown;
            _windows.OnWindowWillBeHidden += _windowHidden;
        }

        _idleGame = app?.GetModule<IIdleGameModule>();
        if (_idleGame != null)
        {
            _idleGame.OnZoneUnlocked -= _zoneUnlocked;
            _idleGame.OnPrestigeChanged -= _prestiged;
            _idleGame.OnOfflineRevenueClaimed -= _collected;
            _idleGame.OnZoneUnlocked += _zoneUnlocked;
            _idleGame.OnPrestigeChanged += _prestiged;
            _idleGame.OnOfflineRevenueClaimed += _collected;
        }

        _shop = app?.GetModule<IShopManager>();
        if (_shop != null)
        {
            _shop.OnTransactionCompleted -= _transaction;
            _shop.OnTransactionCompleted += _transaction;
        }

        _world = _game.World;
        _world.OnZoneActivated -= _zoneHandler;
        _world.OnZoneActivated += _zoneHandler;
        _funds = _world.Funds.Amount;
        _funds.OnValueChanged -= _fundsHandler;
        _funds.OnValueChanged += _fundsHandler;
        OnZoneActivated(_world.ActiveZone);
    }

    /// <summary>Each activation brings a new zone object; removing before adding keeps exactly one of each.</summary>
    private void OnZoneActivated(IZone zone)
    {
        if (_disposed || zone == null)
        {
            return;
        }

        if (!ReferenceEquals(zone, _zone))
        {
            ReleaseZone();
        }

        _zone = zone;
        Follow(zone, z => z.OnFactoryPurchased += _factoryPurchased, z => z.OnFactoryPurchased -= _factoryPurchased);
        var boosters = zone.Boosters;
        Follow(boosters, b => b.OnBoosterActivated += _boosterActivated, b => b.OnBoosterActivated -= _boosterActivated);
        Follow(boosters, b => b.OnBoosterAddedToInventory += _boosterAdded, b => b.OnBoosterAddedToInventory -= _boosterAdded);
        Follow(boosters, b => b.OnBoosterExpired += _boosterEnded, b => b.OnBoosterExpired -= _boosterEnded);
        Follow(boosters, b => b.OnBoosterDeactivated += _boosterEnded, b => b.OnBoosterDeactivated -= _boosterEnded);
        FollowStation(zone.Workplace);
        FollowStation(zone.Transporter);
        foreach (var factory in zone.GetFactories())
        {
            FollowStation(factory);
        }

        if (zone.Workplace is MinerController planet)
        {
            Follow(planet, p => p.OnReloadBegin += _reloadBegin, p => p.OnReloadBegin -= _reloadBegin);
        }

        PlayMusic(zone);
    }

    /// <summary>
    /// The zone's music, unless it already loops (a zone rebuilt after its prestige keeps its music going). It is
    /// loaded first and the music before it stops only then, so the old zone's music plays on while the new one is
    /// made, and a controller that has gone meanwhile starts nothing. The loop it replaces is let go: only the music
    /// playing stays in memory.
    /// </summary>
    private void PlayMusic(IZone zone)
    {
        if (_config == null || _soundManager is not { } sounds || _config.MusicOf(zone.Link?.GetPath()) is not { HasValue: true } music)
        {
            return;
        }

        music.Load(
            _ =>
            {
                if (_disposed || !ReferenceEquals(zone, _zone) || sounds.IsLooping(music, SoundType.Music))
                {
                    return;
                }

                foreach (var other in _config.zoneMusic.Select(m => m?.music).Append(_config.backgroundMusic))
                {
                    if (other is { Loaded: true } && other.GetPath() != music.GetPath() && sounds.IsLooping(other, SoundType.Music))
                    {
                        sounds.StopLoop(other, SoundType.Music);
                        other.Release();
                    }
                }

                sounds.PlayLoop(music, SoundType.Music, _config.musicVolume);
            },
            e => EngineLog.LogError("The music " + music.GetPath() + " did not load: " + e.Message));
    }

    /// <summary>A station's levels (one or many at once), its supervisor's hire and its supervisor's ability.</summary>
    private void FollowStation(object? station)
    {
        if (station is IUpgradable { UpgradeController: { } upgrades } upgradable)
        {
            var level = upgradable.UpgradeState.Level;
            Action leveled = () =>
            {
                var now = upgradable.UpgradeState.Level;
                PlayOnce(now - level > 1 ? _config?.upgradeManySfx : _config?.upgradeSfx);
                level = now;
            };
            Follow(upgrades, u => u.OnLeveledUp += leveled, u => u.OnLeveledUp -= leveled);
        }

        if (station is ISubordinate { Supervisors: { } supervisors })
        {
            Follow(supervisors, s => s.OnAbilityActivated += _abilityActivated, s => s.OnAbilityActivated -= _abilityActivated);
            Follow(supervisors, s => s.OnPurchased += _supervisorHired, s => s.OnPurchased -= _supervisorHired);
        }
    }

    /// <summary>Subscribes once (a handler already there is taken off first) and remembers how to let go.</summary>
    private void Follow<T>(T source, Action<T> add, Action<T> remove)
    {
        remove(source);
        add(source);
        _releaseZone.Add(() => remove(source));
    }

    private void ReleaseZone()
    {
        foreach (var release in _releaseZone)
        {
            release();
        }

        _releaseZone.Clear();
        _zone = null;
    }

    /// <summary>
    /// Only the exact drop-down animation has the window sound; a subclass of it does not. The reward announcement
    /// sounds as it opens, and the toast that says a price cannot be paid sounds the refusal.
    /// </summary>
    private void OnWindowChanged(IWindow window, bool shown)
    {
        if (window?.Animation is { } animation && animation.GetType() == typeof(TopDownWindowAnimation))
        {
            PlayOnce(_config?.openWindowSfx);
        }

        if (!shown)
        {
            return;
        }

        if (window is RewardAnounceWindow)
        {
            PlayOnce(_config?.rewardSfx);
        }
        else if (window is PopUpMessage { Arguments: { } text } && text == AppLocalization.Current.GetText(PopUpMessage.NoGoldKey))
        {
            PlayOnce(_config?.refusedSfx);
        }
    }

    private void PlayOnce(AudioClipLink? clip)
    {
        if (clip is { HasValue: true })
        {
            _soundManager?.PlayOnce(clip, SoundType.SFX, 1f);
        }
    }
}
