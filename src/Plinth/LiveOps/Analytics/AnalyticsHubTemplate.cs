using Engine;
using Plinth.Appsflyer;
using Plinth.Core;
using Plinth.Facebook;

namespace Plinth.AnalyticsHub;

/// <summary>
/// The analytics module's template: the hub with its sinks on child objects, the attribution sink first, then the
/// social sink. The attribution sink's settings (its developer key among them) are the config asset it names.
/// </summary>
public static class AnalyticsHubTemplate
{
    /// <summary>The address of the template, named by the manifest's analytics slot.</summary>
    public const string Address = "Modules/AnalyticsHub";

    public const string AppsflyerConfigAddress = "Configs/AppsflyerConfig";

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(Address, Build, typeof(AnalyticsHub));
    }

    public static SceneObject Build()
    {
        var root = new SceneObject(nameof(AnalyticsHub));
        root.AddComponent<AnalyticsHub>();
        var appsflyer = Child(root, nameof(AppsflyerManager)).AddComponent<AppsflyerManager>();
        appsflyer.SetConfig(Link.Create<ModuleConfigLink>(AppsflyerConfigAddress));
        Child(root, nameof(FacebookAnalytics)).AddComponent<FacebookAnalytics>();
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
