/*
 * Forwards the module's state to one record, which is registered during init and unregistered at
 * unload.
 */
namespace Plinth.Core;

/// <summary>The behaviour-module twin of <see cref="StatefulModule{T}"/>: the same record, kept the same way.</summary>
public abstract class StatefulBehaviourModule<T> : BehaviourModule
    where T : class, new()
{
    private readonly StatefulRecord<T> record;

    /// <summary>
    /// Passing App and GetDefaultState as delegates defers both until the record calls them, rather
    /// than reading them during construction.
    /// </summary>
    protected StatefulBehaviourModule() => record = new StatefulRecord<T>(() => App, GetDefaultState);

    public T State => record.State;

    protected T? state => record.Current;

    protected override void OnInit()
    {
        base.OnInit();
        record.Register(GetType().Name);
    }

    public override void Unload()
    {
        record.Unregister();
        base.Unload();
    }

    protected virtual T GetDefaultState() => new();
}
