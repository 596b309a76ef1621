using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Brannock.Core;

/// <summary>
/// The planet, the zone's workplace: the ship unloads work force on it, its bots dig and bring back credits, each
/// delivery takes resources from its finite stock, and once the stock is gone it is emptied and moves on to the next,
/// larger planet. Work force is never spent: it raises what every trip digs until the planet restarts.
/// </summary>
public class MinerController : WorkplaceController<MinerConfig, WorkplaceAbilitiesHub, BattlefieldBoostersHub>
{
    private static readonly Action<BotController> _noBot = static _ => { };

    private readonly List<BotController> _bots = [];
    private readonly Action<int> _transporterStatusChanged;
    private readonly Action _multipliersChanged;
    private readonly Action _botsChanged;
    private readonly ValueHanlder<BigNumber> _workForceChanged;
    private readonly ValueHanlder<bool> _assignmentChanged;
    private readonly ITransporter _transporter;
    private float _unitMoveSpeedMultiplier = 1f;
    private float _workSpeedMultiplier = 1f;
    private long _miningAmountMultiplier = 1;
    private bool _disposed;

    public MinerController(SharedSupervisorsManager sharedSupervisors, Workplace miner, WorkplaceConfig config, IZone zone)
        : base(sharedSupervisors, miner, config, zone)
    {
        _transporterStatusChanged = OnTransporterStatusChanged;
        _multipliersChanged = UpdateMultipliers;
        _botsChanged = UpdateBots;
        _workForceChanged = _ => UpdateProductionSpeed();
        _assignmentChanged = OnAssignmentChanged;

        // The framework builds the zone's transporter before its workplace.
        _transporter = zone.Transporter ?? throw new InvalidOperationException("The zone's transporter must exist before its planet.");
        _transporter.OnStatusChanged += _transporterStatusChanged;
        zone.Boosters.OnMultipliersUpdated += _multipliersChanged;
        Supervisors.OnAbilitiesChanged += _multipliersChanged;
        WorkForce.OnValueChanged += _workForceChanged;

        for (var i = 0; i < State.visibleWorkersAmount; i++)
        {
            CreateBot();
        }

        UpgradeController.OnLeveledUp += _botsChanged;
        zone.Boosters.OnMultipliersUpdated += _botsChanged;
        Supervisors.IsAssigned.OnValueChanged += _assignmentChanged;
        OnAssignmentChanged(Supervisors.IsAssigned.Value);
        OnRanOutOfResources += HandleRanOutOfResources;
        OnReloadBegin += RestartPlanet;
        UpdateMultipliers();
    }

    public event Action<BotController> OnBotCreated = _noBot;

    /// <summary>Every bot was dropped at once: the planet started over (emptied, or left for the next one).</summary>
    public event Action OnBotsDropped = static () => { };

    /// <summary>The config as the planet's kind; none when it is of another kind.</summary>
    public MinerConfig? MinerConfig => customConfig;

    /// <summary>The live bots, in a shuffled order.</summary>
    public IReadOnlyList<BotController> Bots => _bots;

    /// <summary>Credits one unit of work force digs in one bot trip, shared by all bots.</summary>
    public BigNumber DiggingAmount => State.productionSpeed;

    /// <summary>The bots' walking speed.</summary>
    public float MovingSpeed => State.workerMoveSpeed;

    public float UnitMoveSpeedMulitplier => _unitMoveSpeedMultiplier;

    public float WorkSpeedMultiplier => _workSpeedMultiplier;

    public long MiningAmountMultiplier => _miningAmountMultiplier;

    /// <summary>The most bots this planet shows: three more than its progress, within the config's limit.</summary>
    public int GetMaxVisualyDisplayedBotsAmount() => Math.Min(State.progressCounter + 3, Settings.maximumMiningBotsAmount);

    /// <summary>What one bot's trip digs now: the work force times the digging amount, shared by the bots.</summary>
    public BigNumber GetRevenuePerBot()
    {
        var count = State.visibleWorkersAmount;
        if (count <= 0)
        {
            return default;
        }

        return new BigNumber(State.workForce.Value * DiggingAmount.Value * _miningAmountMultiplier / count);
    }

    public override void Update(float delta)
    {
        // By index: a delivery can empty the planet and drop every bot in the middle of this loop.
        for (var i = 0; i < _bots.Count; i++)
        {
            _bots[i].Update(delta);
        }
    }

    public override void AddWorkForce(BigNumber amount)
    {
        base.AddWorkForce(amount);
        UpdateProductionSpeed();
    }

    public override void UpdateProductionSpeed() => SetProductionSpeed(Supervisors.IsAssigned.Value);

    /// <summary>
    /// Credits per second of all bots of <paramref name="state"/> at this planet's revenue per bot. A state whose bots
    /// cannot walk (no walking speed) produces nothing.
    /// </summary>
    public override FracturedBigNumber CalculateProductionSpeed(IUpgradableState state)
    {
        var record = state as Workplace ?? throw new ArgumentException("A planet's speed needs a workplace record.", nameof(state));
        var result = new FracturedBigNumber(FracturedBigNumber.PRODUCTION_SPEED);
        var config = Settings;
        var a = GetRevenuePerBot().Value * record.visibleWorkersAmount;
        var t = (config.turnAroundTime + config.botTimeToReachMine + config.botReturnToStorageTime + (config.botDiggingTime / _workSpeedMultiplier))
            / (record.workerMoveSpeed * _unitMoveSpeedMultiplier);
        if (!float.IsFinite(t) || t <= 0f)
        {
            result.Set(default, 0f);
            return result;
        }

        var big = a.DivideByFloat(t, 1000) * RevenueMultiplier;
        var fraction = 0f;
        if (new BigNumber(a).FitsInFloat)
        {
            fraction = (float)a / t * RevenueMultiplier;
            record.idleProductionSpeedFloat = fraction;
        }
        else
        {
            record.idleProductionSpeed = big;
        }

        result.Set(big, fraction);
        return result;
    }

    /// <summary>
    /// Takes a claimed offline amount out of the planet's stock (moving on quietly to the next planet while auto-reload
    /// boosters last), and the time away brings bots back. The claim was paid in credits already, so it adds no work
    /// force: the planet digs afterwards what it dug before, and nothing of the claim is lost with the planet.
    /// </summary>
    public void HandleOfflineRevenueLogic((BigNumber amount, long seconds) revenue)
    {
        var (amount, seconds) = revenue;
        if (amount.Value.Sign <= 0 || seconds <= 0)
        {
            // A clock read earlier than the last stamp earned nothing, and takes nothing.
            return;
        }

        // What the planet would not have dug itself at its own speed: where there is some, bots come back for the
        // minutes away.
        var mined = ProductionSpeed.Over(seconds);
        var left = mined < amount.Value ? amount.Value - mined : amount.Value / 2;
        var remaining = amount.Value;
        while (Resources.Value.Value.Sign > 0 && remaining.Sign > 0)
        {
            var take = BigInteger.Min(Resources.Value.Value, remaining);
            SetResources(Resources.Value.Value - take);
            remaining -= take;
            if (Resources.Value.Value.Sign > 0)
            {
                continue;
            }

            if (boosters is { } hub && Zone.Boosters.GetActiveBoostersAmount(hub.autoReload) > 0)
            {
                // A quiet switch to the next planet: the player was away, so no reload is played.
                Zone.Boosters.ForceExpire(hub.autoReload, 1);
                State.skinIndex = Config.skins.Length == 0 ? 0 : (State.skinIndex + 1) % Config.skins.Length;
                State.progressCounter++;
                var capacity = GetResourcesCapacityAtProgress(State.progressCounter);
                State.currentCapacity = capacity;
                SetResources(capacity);
            }
            else
            {
                TakeResources(default, false);
                RestartPlanet();
                break;
            }
        }

        if (left.Sign <= 0)
        {
            return;
        }

        var limit = State.progressCounter + 3;
        var max = Settings.maximumMiningBotsAmount;
        var n = Math.Min(Math.Min(limit, (int)(seconds / 60)), max);
        if (n == 0)
        {
            n = 1;
        }

        if (limit < n + State.visibleWorkersAmount)
        {
            n = limit - State.visibleWorkersAmount;
        }

        if (max < n + State.visibleWorkersAmount)
        {
            n = max - State.visibleWorkersAmount;
        }

        for (var i = 0; i < n; i++)
        {
            HandleBotCreation();
        }
    }

    /// <summary>A tap's speed-up of every bot, offered only while a supervisor runs the planet.</summary>
    public void TemporaryIncreaseSpeed()
    {
        if (!Supervisors.IsAssigned.Value)
        {
            return;
        }

        foreach (var bot in _bots)
        {
            bot.IncreaseSpeedTemporary(Settings.amountOfSpeedIncrementOnTap, Settings.durationOfIncreasedSpeedOnTap);
        }
    }

    /// <summary>Drops the bots and the delivered work force; the planet starts over empty-handed.</summary>
    public void RestartPlanet()
    {
        foreach (var bot in _bots)
        {
            bot.Deactivate();
            DetachBot(bot);
        }

        _bots.Clear();
        State.visibleWorkersAmount = 0;
        SetWorkForce(default);
        UpdateProductionSpeed();
        OnBotsDropped();
    }

    /// <summary>Every bot's phase speeds again, then the planet's speed.</summary>
    public void UpdateBots()
    {
        foreach (var bot in _bots)
        {
            bot.UpdateBotsPhase();
        }

        UpdateProductionSpeed();
    }

    public override void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _transporter.OnStatusChanged -= _transporterStatusChanged;
        Zone.Boosters.OnMultipliersUpdated -= _multipliersChanged;
        Zone.Boosters.OnMultipliersUpdated -= _botsChanged;
        Supervisors.OnAbilitiesChanged -= _multipliersChanged;
        Supervisors.IsAssigned.OnValueChanged -= _assignmentChanged;
        WorkForce.OnValueChanged -= _workForceChanged;
        UpgradeController.OnLeveledUp -= _botsChanged;
        OnRanOutOfResources -= HandleRanOutOfResources;
        OnReloadBegin -= RestartPlanet;
        foreach (var bot in _bots)
        {
            DetachBot(bot);
        }

        _bots.Clear();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected override IUpgradeController CreateUpgradeController() =>
        new MinerUpgradeController(State, Config.upgradeSettings, Settings, Zone, GetUpgradeDiscount);

    /// <summary>The player's tap (and every supervisor assignment): the first idle bot leaves at once, each other after its own random wait.</summary>
    protected override void OnActivate()
    {
        base.OnActivate();
        if (!HasResources)
        {
            return;
        }

        var delay = 0f;
        foreach (var bot in _bots)
        {
            if (bot.CurrentState.Value == BotStatus.Idle)
            {
                bot.SetStartDelay(delay);
                delay = ExtentionMethods.Generator.Range(Settings.minBotStartDelay, Settings.maxBotStartDelay);
            }

            bot.Activate();
        }
    }

    /// <summary>The move to the next planet lasts its switch time and a tenth of a second of game time.</summary>
    protected override IPromise GetReloadPromise()
    {
        var result = Promise.Create();
        var wait = AppAccess.Current()?.Timer?.WaitFor(Settings.planetSwitchDuration + 0.1f);
        if (wait == null)
        {
            EngineLog.LogWarning("No timer module: the planet switch ends at once.");
            IsReloading = false;
            result.Resolve();
            return result;
        }

        wait.Then(
            () =>
            {
                IsReloading = false;
                result.Resolve();
            },
            e =>
            {
                IsReloading = false;
                result.Reject(e);
            });
        return result;
    }

    private MinerConfig Settings => customConfig ?? throw new InvalidOperationException("The planet's workplace config is not a miner config.");

    /// <summary>Booster totals, then the supervisor's abilities and perk, then the bots and the speed again.</summary>
    private void UpdateMultipliers()
    {
        var totals = Zone.Boosters;
        _unitMoveSpeedMultiplier = boosters is null ? 1f : totals.GetTotalMultiplier(boosters.moveSpeedBooster);
        _workSpeedMultiplier = boosters is null ? 1f : totals.GetTotalMultiplier(boosters.workSpeedBooster);
        _miningAmountMultiplier = 1;
        if (abilities is { } skills)
        {
            if (Supervisors.IsAbilityActive(skills.moveSpeedAbility, out var move))
            {
                _unitMoveSpeedMultiplier *= move.power;
            }

            if (Supervisors.IsAbilityActive(skills.workSpeedAbility, out var work))
            {
                _workSpeedMultiplier *= work.power;
            }

            if (Supervisors.IsAbilityActive(skills.totalSpeedAbility, out var total))
            {
                _unitMoveSpeedMultiplier *= total.power;
                _workSpeedMultiplier *= total.power;
            }

            if (Supervisors.IsAbilityActive(skills.miningAmountAbility, out var mining))
            {
                _miningAmountMultiplier *= mining.power;
            }

            if (Supervisors.IsPerkActive(skills.moveSpeedPerk, Zone.Link as Link ?? Link.CreateNull<Link>()) && skills.moveSpeedPerk.Value is { } perk)
            {
                _unitMoveSpeedMultiplier *= perk.multiplier;
            }
        }

        UpdateBots();
    }

    private BotController CreateBot()
    {
        var bot = new BotController(this);
        _bots.Add(bot);
        ValueHanlder<BotStatus> handler = state => OnBotStateChanged(bot, state);
        bot.PlanetHandler = handler;
        bot.CurrentState.OnValueChanged += handler;
        _bots.Shuffle();
        OnBotCreated(bot);
        return bot;
    }

    private static void DetachBot(BotController bot)
    {
        if (bot.PlanetHandler is { } handler)
        {
            bot.CurrentState.OnValueChanged -= handler;
            bot.PlanetHandler = null;
        }
    }

    private void HandleBotCreation()
    {
        var bot = CreateBot();
        State.visibleWorkersAmount++;
        UpdateProductionSpeed();
        if (Supervisors.IsAssigned.Value)
        {
            bot.Activate();
        }
    }

    private void OnBotStateChanged(BotController bot, BotStatus state)
    {
        if (state == BotStatus.ReturningToPosition && bot.diggedAmount.Value.Sign > 0)
        {
            var dug = bot.diggedAmount;
            bot.diggedAmount = default;
            TakeResources(dug, true);
        }

        if (state == BotStatus.Idle && ReadyToWork)
        {
            bot.Activate();
        }

        if (state == BotStatus.Digging)
        {
            bot.diggedAmount = GetRevenuePerBot();
        }
    }

    private void OnTransporterStatusChanged(int status)
    {
        if (status == (int)BrannockTransporterStatus.ReturingFromPlanet && _bots.Count < GetMaxVisualyDisplayedBotsAmount())
        {
            HandleBotCreation();
        }
    }

    private void OnAssignmentChanged(bool assigned)
    {
        if (assigned)
        {
            Activate();
        }

        UpdateProductionSpeed();
    }

    private void HandleRanOutOfResources()
    {
        RestartPlanet();
        if (boosters is { } hub && Zone.Boosters.GetActiveBoostersAmount(hub.autoReload) > 0)
        {
            Zone.Boosters.ForceExpire(hub.autoReload, 1);
            Reload();
        }
    }
}
