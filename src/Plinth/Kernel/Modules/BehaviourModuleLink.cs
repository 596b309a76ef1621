using Engine;

namespace Plinth.Core;

/// <summary>A link to an object template whose root carries a behaviour module.</summary>
public class BehaviourModuleLink : PendingLink
{
    public BehaviourModuleLink()
        : base(null)
    {
    }

    public BehaviourModuleLink(string? path)
        : base(path)
    {
    }

    public BehaviourModule? Value => (Asset as SceneObject)?.GetComponent<BehaviourModule>();

    public void Load(Action<BehaviourModule?> result, Action<Exception>? fail)
    {
        var load = LoadAs(static a => (a as SceneObject)?.GetComponent<BehaviourModule>());
        load.Done(result);
        load.Catch(fail);
    }
}
