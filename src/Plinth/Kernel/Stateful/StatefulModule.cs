namespace Plinth.Core;

/// <summary>
/// A module whose record is kept in the save storage under the record's type: read or made on the first
/// <see cref="State"/>, collected before every write, and replaced by the storage's record after every load.
/// Two stateful modules need two record types. The record starts being saved when the module's initialisation
/// succeeds (before its own <see cref="Module.OnInit"/>) and stops at its unload.
/// </summary>
public abstract class StatefulModule<T> : Module
    where T : class, new()
{
    private readonly StatefulRecord<T> _record;

    protected StatefulModule() => _record = StatefulRecord<T>.KeptBy(ModuleCore, GetDefaultState);

    protected StatefulModule(ModuleConfigLink? configLink)
        : base(configLink) => _record = StatefulRecord<T>.KeptBy(ModuleCore, GetDefaultState);

    /// <summary>The record: the stored one, or <see cref="GetDefaultState"/>'s when the save holds none. Needs <see cref="Module.SetUp"/> first.</summary>
    public T State => _record.State;

    /// <summary>The record as held now; none until first read or after a load that held none.</summary>
    protected T? state => _record.Current;

    /// <summary>The record to start from when the save holds none.</summary>
    protected virtual T GetDefaultState() => new();
}
