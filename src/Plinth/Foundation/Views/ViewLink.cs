using Engine;

namespace Plinth.Core;

/// <summary>A link to a view template; its value is the template's view.</summary>
public class ViewLink : PendingLink
{
    public ViewLink()
        : base(null)
    {
    }

    public ViewLink(string? path)
        : base(path)
    {
    }

    public IView? Value => (Asset as SceneObject)?.GetComponent<IView>();

    public void Load(Action<IView?> result, Action<Exception>? fail)
    {
        var load = LoadAs(static a => (a as SceneObject)?.GetComponent<IView>());
        load.Done(result);
        load.Catch(fail);
    }
}
