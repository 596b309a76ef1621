/*
 * Keeps builders registered by code as loadable assets, and runs scene loads and unloads as
 * scheduled operations. Registration stores a builder in a record and rebuilds the first locator,
 * so it must come before the load that needs it: a scene load looks its address up at the call.
 * The scheduled step then takes the builder from the location's data and hands it to the running
 * host. What goes wrong in that step ends up in the returned operation.
 */
namespace Engine;

// Templates and scenes built by code, registered under their addresses, and scene loads.
public sealed partial class AssetStore
{
    private readonly List<CodeAsset> _codeAssets = new();

    /// <summary>
    /// Makes a template loadable at the address. Its labels are the given ones plus those of the marker type (the
    /// template's main component type, whose markers say "Prewarm", "Window" ...).
    /// </summary>
    public void RegisterTemplate(string address, Func<SceneObject> builder, Type? markerType = null, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(builder);
        AddCodeAsset(new CodeAsset(address, typeof(SceneObject), typeof(TemplateProvider).FullName!, builder, markerType, labels));
    }

    /// <summary>Makes a scene loadable at the address; the scene is named after the address's last segment.</summary>
    public void RegisterScene(string address, Action<Scene> builder, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(builder);
        AddCodeAsset(new CodeAsset(address, typeof(SceneInstance), SceneProviderId, builder, null, labels));
    }

    public AssetOperation<SceneInstance> LoadScene(string address, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        _ = activateOnLoad;
        _ = priority;
        AutoInitialize();
        var op = new AssetOperation<SceneInstance>(this, $"Load scene '{address}'");
        var location = FindAsset(address, typeof(SceneInstance), out var error);
        Schedule(op, () =>
        {
            if (location == null)
            {
                op.Fail(error!);
                return;
            }

            if (InjectedFailure(location) is { } injected)
            {
                op.Fail(injected);
                return;
            }

            var host = EngineHost.Current;
            if (host == null)
            {
                op.Fail(new InvalidOperationException($"Cannot load the scene '{address}': no engine host is running."));
                return;
            }

            try
            {
                var name = ContentPaths.NameOf(address);
                // The host loads by name, so the builder has to be registered under that name
                // first. Data that is no scene builder fails the cast, and the catch below turns
                // that into a failed operation.
                host.Scenes.RegisterBuilder(name, (Action<Scene>)location.Data!);
                Scene loaded;
                // The scope closes before the operation succeeds, and also when the builder
                // throws.
                using (ArtGenerators.PaintInBackground())
                {
                    loaded = host.Scenes.LoadScene(name, mode);
                }

                op.Succeed(new SceneInstance(address, loaded));
            }
            catch (Exception e)
            {
                op.Fail(e);
            }
        });
        return op;
    }

    public AssetOperation<SceneInstance> UnloadScene(SceneInstance scene, bool autoReleaseHandle = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new AssetOperation<SceneInstance>(this, $"Unload scene '{scene.Address}'") { AutoRelease = autoReleaseHandle };
        Schedule(op, () =>
        {
            var host = EngineHost.Current;
            // Tested when the step runs, so a scene unloaded since the call gives a failed
            // operation.
            if (host == null || !scene.Scene.IsLoaded)
            {
                op.Fail(new InvalidOperationException($"The scene '{scene.Address}' is not loaded."));
                return;
            }

            host.Scenes.UnloadScene(scene.Scene);
            op.Succeed(scene);
        });
        return op;
    }

    private void AddCodeAsset(CodeAsset asset)
    {
        if (!ContentPaths.IsSafeRelative(asset.Address, out var reason))
        {
            throw new ArgumentException($"'{asset.Address}' cannot be an address: {reason}.", nameof(asset));
        }

        // The last registration of an address wins, whatever its kind: a scene registered at a
        // template's address replaces the template.
        _codeAssets.RemoveAll(a => a.Address == asset.Address);
        _codeAssets.Add(asset);
        // With no locator yet, the asset just waits in the list; otherwise only the first locator
        // is rebuilt, from its own catalog.
        if (_locators.Count > 0 && _catalogs.TryGetValue(_locators[0].Id, out var main))
        {
            _locators[0] = BuildLocator(main);
        }
    }

    /// <summary>
    /// Builder is a Func&lt;SceneObject&gt; for a template and an Action&lt;Scene&gt; for a scene,
    /// hence the plain object; ResourceType tells which.
    /// </summary>
    private sealed record CodeAsset(string Address, Type ResourceType, string ProviderId, object Builder, Type? MarkerType, string[] Labels);
}
