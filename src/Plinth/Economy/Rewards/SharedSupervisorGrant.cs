using Plinth.Core.Supervisors;

namespace Plinth.Core;

/// <summary>The one way both supervisor reward kinds put a supervisor into the running game's shared roster.</summary>
internal static class SharedSupervisorGrant
{
    public static IPromise Acquire(SupervisorLink supervisor)
    {
        try
        {
            var roster = AppAccess.Current()?.GetModule<IIdleGameModule>()?.SharedSupervisors
                ?? throw new InvalidOperationException("Supervisors can be granted only while a game runs.");
            roster.Acquire(supervisor);
            return Promise.Resolved();
        }
        catch (InvalidOperationException e)
        {
            return Promise.Rejected(e);
        }
    }
}
