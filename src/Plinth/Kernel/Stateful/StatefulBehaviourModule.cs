namespace Plinth.Core;

/// <summary>
/// The behaviour-module form of <see cref="StatefulModule{T}"/>: the same record, kept the same way (it stops being
/// saved before the module's object is destroyed).
/// </summary>
public abstract class StatefulBehaviourModule<T> : BehaviourModule
    where T : class, new()
{
    private readonly StatefulRecord<T> _record;

    protected StatefulBehaviourModule() => _record = StatefulRecord<T>.KeptBy(ModuleCore, GetDefaultState);

    public T State => _record.State;

    protected T? state => _record.Current;

    protected virtual T GetDefaultState() => new();
}
