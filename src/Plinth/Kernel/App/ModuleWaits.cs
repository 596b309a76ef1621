namespace Plinth.Core;

/// <summary>
/// Which modules in creation wait for which dependencies, so that a loop of modules waiting for each other is seen
/// when it closes instead of hanging start-up. Also keeps the module object made for each entry, for messages.
/// </summary>
internal sealed class ModuleWaits
{
    private readonly Dictionary<ModuleLink, List<ModuleLink>> _waitingFor = new();
    private readonly Dictionary<ModuleLink, IModule> _made = new();
    private readonly HashSet<ModuleLink> _failed = new();

    public void Made(ModuleLink link, IModule module) => _made[link] = module;

    public void Add(ModuleLink waiting, ModuleLink dependency)
    {
        if (!_waitingFor.TryGetValue(waiting, out var list))
        {
            list = new List<ModuleLink>();
            _waitingFor[waiting] = list;
        }

        list.Add(dependency);
    }

    public void Remove(ModuleLink waiting, ModuleLink dependency)
    {
        if (_waitingFor.TryGetValue(waiting, out var list))
        {
            list.Remove(dependency);
            if (list.Count == 0)
            {
                _waitingFor.Remove(waiting);
            }
        }
    }

    public void Fail(ModuleLink link)
    {
        _failed.Add(link);
        _waitingFor.Remove(link);
    }

    public bool HasFailed(ModuleLink link) => _failed.Contains(link);

    /// <summary>
    /// The loop that a new wait of <paramref name="waiting"/> on <paramref name="dependency"/> would close: the entries
    /// from the dependency along the waits back to the waiting one; none when there is no loop.
    /// </summary>
    public IReadOnlyList<ModuleLink>? FindCycle(ModuleLink waiting, ModuleLink dependency)
    {
        if (dependency == waiting)
        {
            return [waiting];
        }

        var path = new List<ModuleLink> { dependency };
        var visited = new HashSet<ModuleLink> { dependency };
        return Walk(dependency, waiting, path, visited) ? path : null;
    }

    /// <summary>The simple name of the entry's class: the object made for it, else the class the entry names.</summary>
    public string NameOf(ModuleLink link) =>
        _made.TryGetValue(link, out var module)
            ? module.GetType().Name
            : link.ImplementationType?.Name ?? link.InterfaceType?.Name ?? link.ToString();

    private bool Walk(ModuleLink from, ModuleLink target, List<ModuleLink> path, HashSet<ModuleLink> visited)
    {
        if (!_waitingFor.TryGetValue(from, out var next))
        {
            return false;
        }

        foreach (var step in next)
        {
            if (step == target)
            {
                path.Add(step);
                return true;
            }

            if (visited.Add(step))
            {
                path.Add(step);
                if (Walk(step, target, path, visited))
                {
                    return true;
                }

                path.RemoveAt(path.Count - 1);
            }
        }

        return false;
    }
}
