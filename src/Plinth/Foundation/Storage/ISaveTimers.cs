namespace Plinth.Core;

/// <summary>
/// Timers that write or upload the save on their own. A progress reset stops them before it deletes anything, so no
/// timer can put the old save back between the deletion of the cloud copy and that of the local one.
/// </summary>
public interface ISaveTimers
{
    /// <summary>Stops the timers; settles once no write they started is still under way.</summary>
    IPromise StopSaveTimers();

    /// <summary>Starts the timers again after a stop; a call while they run changes nothing.</summary>
    void StartSaveTimers();
}
