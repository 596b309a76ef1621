using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>The module's save timer and cloud uploads, stopped by a progress reset before it deletes anything.</summary>
public abstract partial class BaseIdleGame<T> : ISaveTimers
{
    // Each start of the save timer has its own run; a wait armed before a stop does not save after it.
    private int _saveTimerRun;
    private bool _saveTimersStopped;

    IPromise ISaveTimers.StopSaveTimers()
    {
        _saveTimersStopped = true;
        _saveTimerRun++;
        return _cloud?.StopUploads() ?? Promise.Resolved();
    }

    void ISaveTimers.StartSaveTimers()
    {
        if (!_saveTimersStopped)
        {
            return;
        }

        _saveTimersStopped = false;
        ArmSaveTimer();
        if (_cloud != null && !_cloudCheckFailed)
        {
            _cloud.StartUploads();
        }
    }
}
