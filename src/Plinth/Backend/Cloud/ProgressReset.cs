using Engine;

namespace Plinth.Core;

/// <summary>
/// Deletes all progress: the save timers are stopped first, then the cloud copy is cleared, then the local save is
/// emptied and written, and the application quits on the next frame, so the next start is a fresh game. When the
/// cloud copy cannot be cleared (no account module, not logged in, a failed call) the local save is kept, the timers
/// run again and the promise is rejected.
/// </summary>
public sealed class ProgressReset
{
    private readonly ISaveStorage _storage;
    private readonly ITimer _timer;
    private readonly ICloudAuthentication? _auth;
    private readonly ISaveTimers? _saveTimers;
    private readonly Action _quit;
    private IPromise? _running;

    public ProgressReset(ISaveStorage storage, ITimer timer, ICloudAuthentication? auth, ISaveTimers? saveTimers, Action quit)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _timer = timer ?? throw new ArgumentNullException(nameof(timer));
        _auth = auth;
        _saveTimers = saveTimers;
        _quit = quit ?? throw new ArgumentNullException(nameof(quit));
    }

    /// <summary>Whether a reset is under way; a second request meanwhile joins the first.</summary>
    public bool Running => _running != null;

    public IPromise Run()
    {
        if (_running != null)
        {
            return _running;
        }

        var result = Promise.Create();
        _running = result;
        var stopped = _saveTimers?.StopSaveTimers() ?? Promise.Resolved();
        stopped.Done(() => DeleteCloudCopy().Then(
            () =>
            {
                _storage.DeleteAll();
                _timer.WaitForNextFrame().Done(_quit);
                result.Resolve();
            },
            error =>
            {
                EngineLog.LogWarning("Progress was not reset, the cloud copy could not be cleared: " + error.Message);
                _saveTimers?.StartSaveTimers();
                _running = null;
                result.Reject(error);
            }));
        return result;
    }

    private IPromise DeleteCloudCopy() => _auth?.DeleteSaveStorageData()
        ?? Promise.Rejected(new InvalidOperationException("there is no backend account"));
}
