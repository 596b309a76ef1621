using System.Collections;
using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;

namespace Plinth.Utils.UI;

/// <summary>
/// A particle burst played at a place: instances of <see cref="fx"/> live under the effect's object in a pool warmed
/// with <see cref="capacity"/> of them; each play takes one (a new one when all are busy) and gives it back after the
/// system's duration in real time.
/// </summary>
public class ParticleEffect : Behaviour, IEffect
{
    public int capacity = 5;

    /// <summary>The particle system template.</summary>
    public ParticleEmitter? fx;

    private BehaviourPool<ParticleEmitter>? _pool;

    /// <summary>The pool of instances; none until the effect has a template.</summary>
    public BehaviourPool<ParticleEmitter>? Pool => _pool;

    public void Play(Vector3 position, Quaternion rotation)
    {
        if (!EnsurePool())
        {
            EngineLog.LogError($"ParticleEffect on {Owner.GetFullName()} has no particle system to play.");
            return;
        }

        var instance = _pool!.Take();
        instance.Transform.Rotation = rotation;
        instance.Transform.Position = position;
        instance.Play();
        if (AppAccess.Current()?.Timer is { } timer)
        {
            timer.WaitForUnscaled(instance.Duration).Done(() => Return(instance));
        }
        else if (Owner.ActiveInHierarchy)
        {
            StartRoutine(ReturnAfter(instance));
        }
    }

    protected override void OnCreate() => EnsurePool();

    private bool EnsurePool()
    {
        if (_pool != null)
        {
            return true;
        }

        if (fx == null)
        {
            return false;
        }

        var template = fx;
        _pool = new BehaviourPool<ParticleEmitter>(() =>
            SceneObject.Instantiate(template.Owner, Transform).GetComponent<ParticleEmitter>()
            ?? throw new InvalidOperationException($"'{template.Owner.Name}' has no particle system."));
        _pool.WarmUp(capacity);
        return true;
    }

    private IEnumerator ReturnAfter(ParticleEmitter instance)
    {
        yield return new WaitRealSeconds(instance.Duration);
        Return(instance);
    }

    private void Return(ParticleEmitter instance)
    {
        if (IsAlive && instance.IsAlive)
        {
            _pool?.Return(instance);
        }
    }
}
