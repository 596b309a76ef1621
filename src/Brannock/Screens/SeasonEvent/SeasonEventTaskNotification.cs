/*
 * Queues the tasks completed in the followed season event and presents them one by one on a
 * banner. A completion is enqueued and ProcessQueue raises the busy flag and waits for the
 * display; ShowNext then takes the oldest task and starts the animation. OnHidden lowers the flag
 * and calls ProcessQueue again, so the chain runs until the queue is empty. Each newly created
 * game makes the banner follow that game's event instead.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Screens;

/// <summary>
/// The heads-up display's banner of completed event tasks: one task at a time, first completed first shown, each
/// once the display is shown, until a tap sends it away.
/// </summary>
public class SeasonEventTaskNotification : AppListener
{
    public EventTaskView? taskView;

    public float appearTime = 0.5f;

    public AppearAnimationHandler appearAnimation = new();

    public Effect effect = new();

    private readonly Queue<EventTask> _taskQueue = new();
    private IIdleGameModule? _game;
    private ISeasonEvent? _followed;
    private IWindow? _hud;
    /// <summary>
    /// Raised before the wait for the display begins, not when the banner appears, so at most one
    /// wait or banner is under way.
    /// </summary>
    private bool _isShowing;
    private IPromise? _wait;
    private RoutineHandle? _showing;

    /// <summary>The task on the banner or waiting for the display, if any.</summary>
    public bool IsShowing => _isShowing;

    public int Queued => _taskQueue.Count;

    public override void OnAppInitialized()
    {
        // A game module already held means the set-up is done; repeating it would subscribe to
        // OnGameCreated twice.
        if (!IsAlive || _game != null)
        {
            return;
        }

        _game = AppAccess.Current()?.GetModule<IIdleGameModule>();
        _hud = GetComponentInParent<IWindow>();
        taskView?.Init();
        taskView?.Hide();
        if (_game == null)
        {
            return;
        }

        _game.OnGameCreated += OnGameCreated;
        // A game may exist already, and its creation would then not be reported again, so its
        // event is picked up by hand.
        OnGameCreated();
    }

    public void ProcessQueue()
    {
        // A task that arrives while the banner is busy stays queued, and OnHidden comes back for
        // it. If two tasks complete while the display is hidden, Queued is 2 with one wait; it
        // drops to 1 when the first is shown and to 0 after the tap.
        if (_taskQueue.Count == 0 || _isShowing || AppAccess.Current()?.Timer is not { } timer)
        {
            return;
        }

        _isShowing = true;
        // Without a parent window the condition holds from the start, so the banner does not
        // depend on a display.
        _wait = timer.WaitUntil(() => _hud == null || _hud.IsShown);
        _wait.Done(ShowNext);
    }

    protected override void OnDestroy()
    {
        if (_game != null)
        {
            _game.OnGameCreated -= OnGameCreated;
        }

        Follow(null);
        // Both the pending wait and the running animation end in callbacks on this object, so they
        // are stopped along with it.
        AppAccess.Current()?.Timer?.Cancel(_wait);
        _showing?.Stop();
        base.OnDestroy();
    }

    private void OnGameCreated() => Follow(_game?.GetGameController<IGame>()?.SeasonEvent);

    private void Follow(ISeasonEvent? seasonEvent)
    {
        // A created game can report the event already followed; subscribing again would queue each
        // completed task twice.
        if (ReferenceEquals(seasonEvent, _followed))
        {
            return;
        }

        if (_followed != null)
        {
            _followed.OnTaskCompleted -= OnTaskCompleted;
        }

        _followed = seasonEvent;
        if (_followed != null)
        {
            _followed.OnTaskCompleted += OnTaskCompleted;
        }
    }

    private void OnTaskCompleted(EventTask task)
    {
        _taskQueue.Enqueue(task);
        ProcessQueue();
    }

    private void ShowNext()
    {
        if (!IsAlive || _taskQueue.Count == 0)
        {
            _isShowing = false;
            return;
        }

        var task = _taskQueue.Dequeue();
        taskView?.SetUp((true, task));
        taskView?.Show();
        if (!appearAnimation.HasValue || appearAnimation.Value is not { } animation)
        {
            // Without an animation there is nothing to wait on: the banner would stand for good and hold the queue.
            EngineLog.LogWarning("The season event banner has no appear animation; a completed task goes unannounced.");
            OnHidden();
            return;
        }

        _showing = animation.ShowUntilTap(appearTime, OnHidden);
        if (effect.HasValue)
        {
            effect.Value?.Play(Transform.Position, Transform.Rotation);
        }
    }

    private void OnHidden()
    {
        // The flag must fall before ProcessQueue runs, which would otherwise return at once and
        // leave the remaining tasks waiting.
        _isShowing = false;
        _showing = null;
        if (!IsAlive)
        {
            return;
        }

        taskView?.Hide();
        ProcessQueue();
    }
}
