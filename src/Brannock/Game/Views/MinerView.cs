using System.Collections;
using System.Numerics;
using Brannock.Core;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Views;

/// <summary>
/// The zone's planet in the world: the current planet and the next one that slides in after a reload, a bot per
/// mining bot on its own route, the texts of the planet's resources and waiting work force, coin pops for the
/// credits it pays, and the emptied look. A tap starts the bots (and hurries them for a moment when a supervisor runs
/// the planet), or moves on from an emptied planet.
/// </summary>
public class MinerView : ControllerView<IWorkplace>, IWorkplaceView
{
    public const string ResourcesKey = "#resources";
    public const string BotsKey = "#bots";
    public const string ResourceTag = "Resource";

    public ViewLink coinView = new();

    public Transform? coinsPopPoint;

    public GenericText botsAmountInMiner = new();

    public GenericText planetResourcesText = new();

    public PlanetView? currentPlanet;

    public PlanetView? nextPlanet;

    public AnimationCurve planetSwitchCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public Transform? currentPlanetPoint;

    public Transform? recycledPlanetPoint;

    public Transform? nextPlanetPoint;

    public Transform? Routes;

    private readonly List<BotView> _bots = new();
    private readonly List<Route> _miningRoutes = new();
    private readonly List<SpriteRenderer> _resourceImages = new();
    private readonly Action<BotController> _onBotCreated;
    private readonly Action _onBotsDropped;
    private readonly ValueHanlder<BigNumber> _onWorkForce;
    private readonly ValueHanlder<BigNumber> _onResources;
    private readonly Action<BigNumber> _onCredits;
    private readonly Action _onRanOut;
    private readonly Action _onReloadBegin;
    private readonly Action _onReloaded;
    private readonly Action _refreshTexts;
    // Credits gathered over this much game time show as one pop.
    private const float PopInterval = 0.1f;

    private BigNumber accumulatedAmountToShow;
    private bool showing;

    // The short forms the planet's texts show now; a length of -1 shows nothing is known.
    private readonly char[] _shownResources = new char[BigNumberExtentions.FormattedLength];
    private readonly char[] _shownBots = new char[BigNumberExtentions.FormattedLength];
    private int _shownResourcesLength = -1;
    private int _shownBotsLength = -1;

    // Counted down in the frame step rather than waited for on the timer, which makes a wait and a promise per pop.
    private float _popIn;
    private MinerController? minerController;
    private RoutineHandle? _switch;
    private ILocalizationManager? _localization;

    // Bot views asked for and not arrived yet, and a count of the resets that make late arrivals stale.
    private int _pendingBots;
    private int _botGeneration;

    public MinerView()
    {
        _onBotCreated = OnBotCreated;
        _onBotsDropped = ClearBots;
        _onWorkForce = _ => UpdateBotsAmountText();
        _onResources = _ => UpdatePlanetResourcesText();
        _onCredits = OnCreditsProduced;
        _onRanOut = OnRanOutOfResources;
        _onReloadBegin = OnReloadBegin;
        _onReloaded = OnReloaded;
        _refreshTexts = RefreshTexts;
    }

    public IReadOnlyList<BotView> Bots => _bots;

    public IReadOnlyList<Route> MiningRoutes => _miningRoutes;

    public bool IsSwitching => _switch != null;

    /// <summary>The mirror of a point across the vertical axis through the world's origin: where the next planet comes from.</summary>
    public static Vector3 Mirror(Vector3 point) => point with { X = -point.X };

    public override void Process(float deltaTime)
    {
        if (showing)
        {
            _popIn -= deltaTime;
            if (_popIn <= 0f)
            {
                PopCoins();
            }
        }
    }

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        StopSwitch();
    }

    public void SetSwitchingState(float progress)
    {
        if (currentPlanet == null || nextPlanet == null || currentPlanetPoint == null || recycledPlanetPoint == null)
        {
            return;
        }

        var recycled = recycledPlanetPoint.Position;
        currentPlanet.Transform.Position = Vector3.Lerp(currentPlanetPoint.Position, recycled, progress);
        nextPlanet.Transform.Position = Vector3.Lerp(Mirror(recycled), currentPlanetPoint.Position, progress);
    }

    public void SetUpPlanet()
    {
        if (currentPlanet == null || nextPlanet == null)
        {
            return;
        }

        if (nextPlanetPoint != null)
        {
            nextPlanet.Transform.Position = nextPlanetPoint.Position;
        }

        if (currentPlanetPoint != null)
        {
            currentPlanet.Transform.Position = currentPlanetPoint.Position;
        }

        AttachRoutes(currentPlanet);
        controller?.GetCurrentSkin<PlanetSkin>().Then(
            skin =>
            {
                if (controller == null)
                {
                    return;
                }

                currentPlanet.SetUp(skin);
                SetUpResourceImages(skin);
                if (controller.Resources.Value <= 0)
                {
                    OnRanOutOfResources();
                }
                else
                {
                    DisableInstructions();
                }
            },
            e => EngineLog.LogWarning($"The planet's look did not load; it keeps its last one: {e.Message}"));
    }

    public void SetUpResourceImages(PlanetSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (skin.resource is not { HasValue: true } link)
        {
            return;
        }

        link.Load(
            sprite =>
            {
                if (sprite == null)
                {
                    return;
                }

                foreach (var image in _resourceImages)
                {
                    image.Sprite = sprite;
                    image.Enabled = true;
                }
            },
            null);
    }

    public void DisableInstructions()
    {
        currentPlanet?.EnableSwitchingInstructions(false);
        nextPlanet?.EnableSwitchingInstructions(false);
    }

    public void UpdatePlanetResourcesText()
    {
        if (controller != null && planetResourcesText.HasValue && planetResourcesText.Value is { } text
            && ShortFormChanged(controller.Resources.Value.Value, _shownResources, ref _shownResourcesLength))
        {
            text.Text = OverItsAmount(ResourcesKey, controller.Resources.Value.Value.ToPrettyString());
        }
    }

    public void UpdateBotsAmountText()
    {
        if (controller != null && botsAmountInMiner.HasValue && botsAmountInMiner.Value is { } text
            && ShortFormChanged(controller.WorkForce.Value.Value, _shownBots, ref _shownBotsLength))
        {
            text.Text = OverItsAmount(BotsKey, controller.WorkForce.Value.Value.ToPrettyString());
        }
    }

    protected override void OnInit()
    {
        _resourceImages.Clear();
        foreach (var renderer in Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (renderer.Owner.Tag == ResourceTag)
            {
                _resourceImages.Add(renderer);
            }
        }

        _miningRoutes.Clear();
        _miningRoutes.AddRange(Owner.GetComponentsInChildren<Route>(includeInactive: true));
    }

    protected override IPromise GetInitPromise(IWorkplace workplace, IGameView gameView)
    {
        minerController = workplace as MinerController;
        var views = App.Core?.Views;
        views?.WarmUp<CoinView>(coinView, 10).Catch(e => EngineLog.LogWarning("The coin pops cannot be shown: " + e.Message));
        ClearBots();
        if (gameView.ZoneView is { } zoneView)
        {
            Transform.Position = zoneView.GetWorkplacePosition();
        }

        minerController?.OnBotCreated += _onBotCreated;

        // A claim of offline revenue can empty the planet and bring bots back in one go, with no planet switch between.
        minerController?.OnBotsDropped += _onBotsDropped;
        workplace.WorkForce.OnValueChanged += _onWorkForce;
        workplace.Resources.OnValueChanged += _onResources;
        workplace.Zone.OnCreditsProduced += _onCredits;
        workplace.OnRanOutOfResources += _onRanOut;
        workplace.OnReloadBegin += _onReloadBegin;
        workplace.OnReloaded += _onReloaded;
        SetUpPlanet();
        RefreshTexts();
        if (minerController != null)
        {
            foreach (var bot in minerController.Bots)
            {
                OnBotCreated(bot);
            }
        }

        _localization = App.Core?.Local;
        if (_localization != null)
        {
            _localization.OnLanguageChanged -= _refreshTexts;
            _localization.OnLanguageChanged += _refreshTexts;
        }

        return base.GetInitPromise(workplace, gameView);
    }

    protected override void OnActivate()
    {
        if (controller == null)
        {
            return;
        }

        controller.Activate();
        if (controller.Resources.Value.Value.Sign <= 0)
        {
            controller.Reload();
            return;
        }

        // A supervised planet digs on its own: a tap on it hurries its bots for a moment instead.
        minerController?.TemporaryIncreaseSpeed();
    }

    protected override void Unbind()
    {
        if (controller is { } workplace)
        {
            if (minerController != null)
            {
                minerController.OnBotCreated -= _onBotCreated;
                minerController.OnBotsDropped -= _onBotsDropped;
            }

            workplace.WorkForce.OnValueChanged -= _onWorkForce;
            workplace.Resources.OnValueChanged -= _onResources;
            workplace.Zone.OnCreditsProduced -= _onCredits;
            workplace.OnRanOutOfResources -= _onRanOut;
            workplace.OnReloadBegin -= _onReloadBegin;
            workplace.OnReloaded -= _onReloaded;
        }

        if (_localization != null)
        {
            _localization.OnLanguageChanged -= _refreshTexts;
            _localization = null;
        }

        accumulatedAmountToShow = default;
        showing = false;
        minerController = null;
    }

    private static string Localized(string key, string argument) =>
        App.Core?.Local is { } localization ? localization.GetText(key, argument) : argument;

    /// <summary>
    /// The label on a line of its own over the amount: a long language's label with a large amount ("Arbeitskraft
    /// 702,5K") is wider than the plate at the world's smallest type.
    /// </summary>
    private static string OverItsAmount(string key, string amount) => Localized(key, "\n" + amount).Replace(" \n", "\n", StringComparison.Ordinal);

    /// <summary>
    /// True when the amount's short form is not the one last shown, which it then becomes. Every trip changes the
    /// stock, but its short form (and so the localized text made from it) changes far less often.
    /// </summary>
    private static bool ShortFormChanged(BigInteger value, char[] shown, ref int shownLength)
    {
        Span<char> text = stackalloc char[BigNumberExtentions.FormattedLength];
        if (!value.TryWritePrettyString(text, out var written))
        {
            shownLength = -1;
            return true;
        }

        if (written == shownLength && text[..written].SequenceEqual(shown.AsSpan(0, written)))
        {
            return false;
        }

        text[..written].CopyTo(shown);
        shownLength = written;
        return true;
    }

    private void RefreshTexts()
    {
        // A new language or a new binding writes both texts whatever they showed.
        _shownResourcesLength = -1;
        _shownBotsLength = -1;
        UpdatePlanetResourcesText();
        UpdateBotsAmountText();
    }

    private void ClearBots()
    {
        _botGeneration++;
        _pendingBots = 0;
        foreach (var view in _bots)
        {
            view.ReturnToPool();
        }

        _bots.Clear();
    }

    private void OnBotCreated(BotController bot)
    {
        // The route is taken when the view is asked for, so views that arrive together never share or overrun one.
        var index = _bots.Count + _pendingBots;
        if (index >= _miningRoutes.Count)
        {
            EngineLog.LogError($"Trying to spawn more bots ({index + 1}) than routes ({_miningRoutes.Count}) in {Owner.Name}!");
            return;
        }

        if (App.Core?.Views is not { } views || controller?.Zone.Config.workplaceWorkerView is not { } link)
        {
            return;
        }

        _pendingBots++;
        var generation = _botGeneration;
        views.CreateAsync<BotView>(
            link,
            view =>
            {
                if (generation != _botGeneration || controller == null)
                {
                    view.ReturnToPool();
                    return;
                }

                _pendingBots--;

                // Under the routes the bot moves with its planet (and with the screen's bottom it is kept at).
                if (Routes != null)
                {
                    view.Transform.SetParent(Routes, worldPositionStays: true);
                }

                view.Init(bot);
                view.SetRoute(_miningRoutes[index]);
                controller.GetCurrentSkin<PlanetSkin>().Done(skin => view.SetSpriteWithResource(skin.workerWithResource));
                _bots.Add(view);
            },
            e =>
            {
                if (generation == _botGeneration)
                {
                    _pendingBots--;
                }

                EngineLog.LogError("A bot cannot be shown: " + e.Message);
            });
    }

    private void OnCreditsProduced(BigNumber amount)
    {
        accumulatedAmountToShow += amount;
        if (showing)
        {
            return;
        }

        showing = true;
        _popIn = PopInterval;
    }

    private void PopCoins()
    {
        showing = false;
        if (controller == null || accumulatedAmountToShow.Value.IsZero)
        {
            accumulatedAmountToShow = default;
            return;
        }

        // A pop taken here goes back to its pool by itself when its flight ends.
        var coin = App.Core?.Views?.Create<CoinView>(coinView);
        if (coin != null)
        {
            coin.SetIcon(controller.Zone.World.Funds.Icon);
            Span<char> text = stackalloc char[BigNumberExtentions.FormattedLength];
            accumulatedAmountToShow.Value.TryWritePrettyString(text, out var written);
            coin.Show(text[..written], coinsPopPoint?.Position ?? Transform.Position, Quaternion.Identity);
        }

        accumulatedAmountToShow = default;
    }

    private void OnRanOutOfResources()
    {
        currentPlanet?.SetEmpty();
        currentPlanet?.EnableSwitchingInstructions(true);
        foreach (var image in _resourceImages)
        {
            image.Enabled = false;
        }
    }

    private void OnReloadBegin()
    {
        ClearBots();
        if (nextPlanet != null)
        {
            var planet = nextPlanet;
            controller?.GetCurrentSkin<PlanetSkin>().Done(skin =>
            {
                planet.SetUp(skin);
                SetUpResourceImages(skin);
            });
            AttachRoutes(planet);
        }

        DisableInstructions();
        StopSwitch();
        _switch = StartRoutine(Switch());
    }

    private void OnReloaded()
    {
        (currentPlanet, nextPlanet) = (nextPlanet, currentPlanet);
        foreach (var image in _resourceImages)
        {
            image.Enabled = true;
        }

        DisableInstructions();
    }

    private IEnumerator Switch()
    {
        var duration = minerController?.MinerConfig?.planetSwitchDuration ?? 0f;
        var elapsed = 0f;
        if (elapsed >= duration)
        {
            _switch = null;
            yield break;
        }

        while (true)
        {
            yield return null;
            elapsed += Engine.Time.UnscaledDeltaTime;
            SetSwitchingState(planetSwitchCurve.Evaluate(elapsed / duration));
            if (elapsed >= duration)
            {
                break;
            }
        }

        _switch = null;
    }

    private void StopSwitch()
    {
        if (_switch != null)
        {
            StopRoutine(_switch);
            _switch = null;
        }
    }

    private void AttachRoutes(PlanetView planet)
    {
        if (Routes == null)
        {
            return;
        }

        Routes.SetParent(planet.Transform, worldPositionStays: false);
        Routes.Position = planet.GetBasePosition();
    }
}
