namespace Plinth.Core;

/// <summary>The behaviour-module twin of <see cref="StatefulModule{T}"/>: the same record, kept the same way.</summary>
public abstract class StatefulBehaviourModule<T> : BehaviourModule
    where T : class, new()
{
    private readonly StatefulRecord<T> _record;

    protected StatefulBehaviourModule() => _record = new StatefulRecord<T>(() => App, GetDefaultState);

    public T State => _record.State;

    protected T? state => _record.Current;

    protected override void OnInit()
    {
        base.OnInit();
        _record.Register(GetType().Name);
    }

    public override void Unload()
    {
        _record.Unregister();
        base.Unload();
    }

    protected virtual T GetDefaultState() => new();
}
