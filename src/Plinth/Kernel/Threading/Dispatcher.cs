using Engine;

namespace Plinth.Core;

/// <summary>
/// Hands work from any thread to the main thread: a posted action runs during the dispatcher's next frame step.
/// All state is static; the component on the persistent object "Dispatcher" only drives the frame step.
/// </summary>
public sealed class Dispatcher : Behaviour
{
    private static readonly DispatchQueue _queue = new();
    private static volatile Dispatcher? _instance;

    /// <summary>
    /// Whether the caller is on the main thread. False on every thread until the dispatcher's first frame step,
    /// and false when there is no live dispatcher.
    /// </summary>
    public static bool IsOnMainThread => _instance is { IsAlive: true } && _queue.IsMainThread;

    /// <summary>Creates the persistent object "Dispatcher" unless a live one exists. Called once at load.</summary>
    public static void Initialize()
    {
        if (_instance is { IsAlive: true })
        {
            return;
        }

        var owner = new SceneObject("Dispatcher");
        var component = owner.AddComponent<Dispatcher>();
        owner.MarkPersistent();
        _queue.ForgetMainThread();
        _instance = component;
    }

    /// <summary>Safe from any thread; returns at once. Works before the dispatcher exists: the action waits for its first frame.</summary>
    public static void RunOnMainThread(Action action) => _queue.Post(action);

    public static void RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThreadPool.QueueUserWorkItem(static a => a(), action, preferLocal: false);
    }

    public static void RunAsync(Action<object> action, object state)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThreadPool.QueueUserWorkItem(s => action(s!), state);
    }

    protected override void OnUpdate() => _queue.Process();
}
