using Engine;

namespace Plinth.Core;

/// <summary>A link to a scene, loaded as a promise of success and unloaded as a promise.</summary>
public class SceneLink : Link
{
    private SceneInstance? sceneInstance;

    public override bool HasValue => !string.IsNullOrEmpty(Path) && Path != NULL;

    public override string ToString() => GetScenePath();

    /// <summary>The scene's name: the last segment of the path without its extension.</summary>
    public string GetScenePath() => GetName().RemoveExtention();

    /// <summary>True once the scene has loaded, false when it could not; never rejected.</summary>
    public IPromise<bool> Load(LoadSceneMode mode)
    {
        var result = Promise<bool>.Create();
        var load = AssetStore.Current.LoadScene(Path, mode, activateOnLoad: true, priority: 100).GetPromise();
        load.Done(scene =>
        {
            sceneInstance = scene;
            result.Resolve(true);
        });
        load.Catch(_ => result.Resolve(false));
        return result;
    }

    public IPromise Unload()
    {
        if (sceneInstance == null)
        {
            return Promise.Rejected(new InvalidOperationException($"The scene '{GetScenePath()}' was not loaded through this link."));
        }

        return AssetStore.Current.UnloadScene(sceneInstance, autoReleaseHandle: true).GetPromiseWithoutResult();
    }

    public override IPromise Preload() => Load(LoadSceneMode.Additive).Then();
}
