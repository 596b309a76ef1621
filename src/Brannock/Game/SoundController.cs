using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Utils.UI;

namespace Brannock.Core;

/// <summary>
/// The running game's sound: the music once the game controller has been created, and one clip for each of a few
/// game, window, zone, booster and supervisor events. One per game controller; disposed with it, it lets go of the
/// windows module and the world's funds, which outlive every game controller.
/// </summary>
public sealed class SoundController : ISoundController, IDisposable
{
    private ISoundManager? _soundManager;
    private readonly BrannSoundConfig? _config;
    private readonly IGame _game;
    private readonly Action _gameCreated;
    private readonly Action<IWindow> _windowHandler;
    private readonly Action<IZone> _zoneHandler;
    private readonly ValueHanlder<BigNumber> _fundsHandler;
    private readonly Action<IFactory> _factoryPurchased;
    private readonly Action<Booster> _boosterActivated;
    private readonly Action<BoosterConfigLink> _boosterAdded;
    private readonly Action _abilityActivated;
    private readonly Action _reloadBegin;
    private IWindowsManager? _windows;
    private IStatefulEvent<BigNumber>? _funds;
    private IWorld? _world;
    private IZone? _zone;
    private readonly List<ISupervisorsManager> _supervisors = [];
    private bool _disposed;

    public SoundController(IGame game, SoundsConfig config)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _config = config as BrannSoundConfig;
        _gameCreated = OnGameCreated;
        _windowHandler = OnWindowChanged;
        _zoneHandler = OnZoneActivated;
        _fundsHandler = _ => PlayOnce(_config?.gotSoftCurrency);
        _factoryPurchased = _ => PlayOnce(_config?.factoryPurchased);
        _boosterActivated = _ => PlayOnce(_config?.boosterActivatedSfx);
        _boosterAdded = _ => PlayOnce(_config?.boosterAddedToInventorySfx);
        _abilityActivated = () => PlayOnce(_config?.activateManagerAbilitySfx);
        _reloadBegin = () => PlayOnce(_config?.skipPlanetSfx);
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
            _windows.OnWindowWillBeShown -= _windowHandler;
            _windows.OnWindowWillBeHidden -= _windowHandler;
            _windows = null;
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

        _soundManager ??= AppAccess.Current()?.GetModule<ISoundManager>();

        if (_config != null)
        {
            _soundManager?.PlayLoop(_config.backgroundMusic, SoundType.Music, _config.musicVolume);
        }

        _windows = AppAccess.Current()?.GetModule<IWindowsManager>();
        if (_windows != null)
        {
            _windows.OnWindowWillBeShown -= _windowHandler;
            _windows.OnWindowWillBeHidden -= _windowHandler;
            _windows.OnWindowWillBeShown += _windowHandler;
            _windows.OnWindowWillBeHidden += _windowHandler;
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
        zone.OnFactoryPurchased -= _factoryPurchased;
        zone.OnFactoryPurchased += _factoryPurchased;
        zone.Boosters.OnBoosterActivated -= _boosterActivated;
        zone.Boosters.OnBoosterActivated += _boosterActivated;
        zone.Boosters.OnBoosterAddedToInventory -= _boosterAdded;
        zone.Boosters.OnBoosterAddedToInventory += _boosterAdded;
        Follow(zone.Workplace);
        Follow(zone.Transporter);
        foreach (var factory in zone.GetFactories())
        {
            Follow(factory);
        }

        if (zone.Workplace is MinerController planet)
        {
            planet.OnReloadBegin -= _reloadBegin;
            planet.OnReloadBegin += _reloadBegin;
        }
    }

    private void Follow(object? station)
    {
        if (station is ISubordinate { Supervisors: { } supervisors })
        {
            supervisors.OnAbilityActivated -= _abilityActivated;
            supervisors.OnAbilityActivated += _abilityActivated;
            if (!_supervisors.Contains(supervisors))
            {
                _supervisors.Add(supervisors);
            }
        }
    }

    private void ReleaseZone()
    {
        if (_zone is not { } zone)
        {
            return;
        }

        zone.OnFactoryPurchased -= _factoryPurchased;
        zone.Boosters.OnBoosterActivated -= _boosterActivated;
        zone.Boosters.OnBoosterAddedToInventory -= _boosterAdded;
        if (zone.Workplace is MinerController planet)
        {
            planet.OnReloadBegin -= _reloadBegin;
        }

        foreach (var supervisors in _supervisors)
        {
            supervisors.OnAbilityActivated -= _abilityActivated;
        }

        _supervisors.Clear();
        _zone = null;
    }

    /// <summary>Only the exact drop-down animation sounds; a subclass of it does not.</summary>
    private void OnWindowChanged(IWindow window)
    {
        if (window?.Animation is { } animation && animation.GetType() == typeof(TopDownWindowAnimation))
        {
            PlayOnce(_config?.openWindowSfx);
        }
    }

    private void PlayOnce(AudioClipLink? clip)
    {
        if (clip != null)
        {
            _soundManager?.PlayOnce(clip, SoundType.SFX, 1f);
        }
    }
}
