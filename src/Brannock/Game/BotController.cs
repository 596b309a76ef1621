using Plinth.Core;
using Plinth.Core.Pooling;
using Plinth.Core.SharedData;

namespace Brannock.Core;

/// <summary>
/// One mining bot: walks from the planet's base to the mine, digs, turns, walks back, unloads and returns to its place
/// on a seven-phase loop that never restarts by itself. The planet fixes what a trip digs and pays it; the bot knows
/// only its phases, a start delay, a temporary speed-up and a start asked for while it was away.
/// </summary>
public class BotController : BasePooled
{
    /// <summary>Credits dug on the current trip; set and cleared by the planet.</summary>
    public BigNumber diggedAmount;

    private readonly PhaseLoop<BotStatus> _phaseLoop = new();
    private readonly MinerConfig _config;
    private MinerController? _miner;
    private float _startDelay;
    private float _speedIncrementOnTap = 1f;
    private bool _canSpeedBeIncreased;
    private float _increasedSpeedDuration;
    private bool _activated;

    public BotController(MinerController miner)
    {
        ArgumentNullException.ThrowIfNull(miner);
        _config = miner.MinerConfig ?? throw new ArgumentException("A bot needs a planet with a miner config.", nameof(miner));
        _miner = miner;
        _phaseLoop.SetLoop(GetPhases(), static () => false);

        // Before the planet's own handler: a remembered start must restart the loop before the planet looks at it.
        _phaseLoop.State.OnValueChanged += OnStateChanged;
    }

    public IStatefulEvent<BotStatus> CurrentState => _phaseLoop.State;

    public float TimeNormalized => _phaseLoop.TimeNormalized;

    public float StartDelay => _startDelay;

    public float SpeedIncrement => _speedIncrementOnTap;

    public bool IsSpeedIncreased => _canSpeedBeIncreased;

    /// <summary>The planet's handler of this bot's state, kept so the planet can drop it with the bot.</summary>
    internal ValueHanlder<BotStatus>? PlanetHandler { get; set; }

    public void Update(float delta)
    {
        if (_startDelay > 0f)
        {
            _startDelay -= delta;
            return;
        }

        if (_canSpeedBeIncreased)
        {
            _increasedSpeedDuration -= delta;
            if (_increasedSpeedDuration < 0f)
            {
                SetSpeedBackToNormal();
            }
        }

        _phaseLoop.Update(delta);
    }

    /// <summary>Starts a trip from <see cref="BotStatus.Idle"/>; on the way, remembers one more trip (a second tap adds nothing).</summary>
    public void Activate()
    {
        if (_phaseLoop.State.Value == BotStatus.Idle)
        {
            _phaseLoop.Activate();
        }
        else
        {
            _activated = true;
        }
    }

    /// <summary>A digging bot is sent back first; then the bot belongs to no planet and must not be updated again.</summary>
    public void Deactivate()
    {
        if (_phaseLoop.State.Value == BotStatus.Digging)
        {
            _phaseLoop.ForceState(BotStatus.GoingToStorage);
        }

        _miner = null;
    }

    /// <summary>New speeds apply to the running phase at once; new times from the next phase start.</summary>
    public void UpdateBotsPhase() => _phaseLoop.UpdatePhases(GetPhases());

    public void SetStartDelay(float delay) => _startDelay = delay;

    public void IncreaseSpeedTemporary(float times, float duration)
    {
        _increasedSpeedDuration = duration;
        _speedIncrementOnTap = times;
        _canSpeedBeIncreased = true;
        UpdateBotsPhase();
    }

    public void SetSpeedBackToNormal()
    {
        _speedIncrementOnTap = 1f;
        _canSpeedBeIncreased = false;
        UpdateBotsPhase();
    }

    /// <summary>The seven phases with the speeds of this moment; built anew on each call.</summary>
    public IEnumerable<Phase<BotStatus>> GetPhases()
    {
        var move = (_miner?.MovingSpeed ?? 0f) * _speedIncrementOnTap * (_miner?.UnitMoveSpeedMulitplier ?? 1f);
        var work = _speedIncrementOnTap * (_miner?.WorkSpeedMultiplier ?? 1f);
        return
        [
            new Phase<BotStatus> { state = BotStatus.Idle, time = static () => 0f, speed = 1f, completeCondition = HasResources },
            new Phase<BotStatus> { state = BotStatus.GoingToMine, time = () => _config.botTimeToReachMine, speed = move, startCondition = HasResources },
            new Phase<BotStatus> { state = BotStatus.Digging, time = () => _config.botDiggingTime, speed = work },
            new Phase<BotStatus> { state = BotStatus.TurningAround, time = () => _config.turnAroundTime, speed = move },
            new Phase<BotStatus> { state = BotStatus.GoingToStorage, time = () => _config.botReturnToStorageTime, speed = move },
            new Phase<BotStatus> { state = BotStatus.Unloading, time = () => _config.botUnloadingTime, speed = work },
            new Phase<BotStatus> { state = BotStatus.ReturningToPosition, time = () => _config.turnAroundTime, speed = move },
        ];
    }

    private bool HasResources() => _miner?.HasResources ?? false;

    private void OnStateChanged(BotStatus state)
    {
        if (state == BotStatus.Idle && _activated)
        {
            _activated = false;
            _phaseLoop.Activate();
        }
    }
}
