/*
 * Drives a transporter through a cycle of idle, travel, loading, return and unloading, so that
 * tests can check the base controller's timing. The base class supplies the travel, loading and
 * unloading calculations, and GetPhases ties them to states as delegates. Durations are logged
 * when a phase's time delegate is called, and state names when the state changes.
 */
using Plinth.Core.SharedData;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Plinth.Tests.Idle;

public enum ShipStatus
{
    Idle,
    MovingToFactory,
    Loading,
    Returning,
    Unloading,
}

/// <summary>A five-phase vehicle over the transporter base, recording the duration of every phase it enters.</summary>
public sealed class TestShip : TransporterController<ShipStatus>
{
    public TestShip(SharedSupervisorsManager shared, Transporter record, TransporterConfig config, IZone zone)
        : base(shared, record, config, zone)
    {
    }

    public List<(ShipStatus Status, float Time)> Durations { get; } = [];

    public List<string> Events { get; } = [];

    /// <summary>
    /// Called before the base update, so a test can change conditions that the same update will
    /// then see.
    /// </summary>
    public Action? OnUpdate { get; set; }

    public ShipStatus Status => GetStatus<ShipStatus>();

    public override bool IsLoading() => Status == ShipStatus.Loading;

    public override void Update(float delta)
    {
        OnUpdate?.Invoke();
        base.Update(delta);
    }

    /// <summary>
    /// Hides the inherited method only to make it public; the result is the base calculation.
    /// </summary>
    public new float GetTravelTimeToStartPoint() => base.GetTravelTimeToStartPoint();

    public float UnloadingTime() => GetUnloadingTime();

    protected override void OnStateChanged(ShipStatus oldValue, ShipStatus newValue) => Events?.Add(newValue.ToString());

    /// <summary>
    /// Forces the state directly, without waiting for the Idle phase's completeCondition.
    /// </summary>
    protected override void MoveToFactory() => PhaseLoop.ForceState(ShipStatus.MovingToFactory);

    protected override bool IsIdle() => Status == ShipStatus.Idle;

    protected override IEnumerable<Phase<ShipStatus>> GetPhases()
    {
        // Worked out once per GetPhases call, so a later change to the multiplier does not alter
        // phases already built. The time delegates below are evaluated when called.
        var move = State.moveSpeed * MoveSpeedMultiplier;
        // Idle has zero time and is left out of Durations, so its completeCondition is what holds
        // the ship there. Loading likewise carries a condition besides its time.
        return
        [
            new() { state = ShipStatus.Idle, speed = move, time = () => 0f, onStart = () => LastLoadedAmount = default, completeCondition = CanMoveToNextFactory },
            new() { state = ShipStatus.MovingToFactory, speed = move, time = () => Record(ShipStatus.MovingToFactory, GetTravelTimeToFactory()) },
            new() { state = ShipStatus.Loading, speed = 1f, time = () => Record(ShipStatus.Loading, GetTargetFactoryLoadingTime()), onComplete = Load, completeCondition = TryToFinishLoading },
            new() { state = ShipStatus.Returning, speed = move, time = () => Record(ShipStatus.Returning, GetTravelTimeToStartPoint()), onStart = ReturnToStartPoint },
            new() { state = ShipStatus.Unloading, speed = 1f, time = () => Record(ShipStatus.Unloading, GetUnloadingTime()), onStart = StartUnloading, onComplete = Unload },
        ];
    }

    /// <summary>
    /// Passes the time through unchanged so it can wrap a calculation inline. Each evaluation adds
    /// an entry.
    /// </summary>
    private float Record(ShipStatus status, float time)
    {
        Durations.Add((status, time));
        return time;
    }
}
