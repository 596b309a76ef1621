using System.Collections;
using Engine;

namespace Plinth.Core;

/// <summary>A host on which any code can start and stop timed routines without a behaviour of its own.</summary>
[ModuleGroup("Core Modules")]
public interface ICoroutineManager : IModule
{
    /// <summary>Starts the routine (its first step runs at once) and gives its handle.</summary>
    RoutineHandle Begin(IEnumerator coroutine);

    /// <summary>Starts the routine and stores its handle in <paramref name="current"/>; a routine held there before keeps running.</summary>
    void Begin(IEnumerator coroutine, ref RoutineHandle? current);

    /// <summary>Stops the routine and clears the handle; nothing when the handle is not set.</summary>
    void Stop(ref RoutineHandle? coroutine);
}
