/*
 * Starts and stops callers' routines on this component; each caller keeps the handle needed to
 * stop its own.
 */
using System.Collections;
using Engine;
using Plinth.Core;

namespace Plinth.CoroutineManager;

/// <summary>Runs other code's routines on its own component; they end with it.</summary>
[DefaultModule]
[DisallowCustomModuleBehaviours]
public class CoroutineManager : BehaviourModule, ICoroutineManager
{
    public RoutineHandle Begin(IEnumerator coroutine) => StartRoutine(coroutine);

    public void Begin(IEnumerator coroutine, ref RoutineHandle? current) => current = StartRoutine(coroutine);

    public void Stop(ref RoutineHandle? coroutine)
    {
        if (coroutine == null)
        {
            return;
        }

        StopRoutine(coroutine);
        // Clearing the caller's variable makes a repeated Stop end at the null check.
        coroutine = null;
    }
}
