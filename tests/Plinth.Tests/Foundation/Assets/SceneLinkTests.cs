/*
 * Follows a SceneLink through load, unload and preload against a scene registered with the store,
 * then repeats the calls for an address that has none.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Assets;

[Collection("Host")]
public sealed class SceneLinkTests : AssetTest
{
    [Fact]
    public void LoadGivesTrueOrFalseAndUnloadRemovesTheScene()
    {
        var store = OpenStore();
        store.RegisterScene("Scenes/MainScene", _ => new SceneObject("Hud"));
        var link = Link.Create<SceneLink>("Scenes/MainScene");
        Assert.Equal("MainScene", link.ToString());
        Assert.Equal("MainScene", link.GetScenePath());

        var load = link.Load(LoadSceneMode.Additive);
        Settle(load);
        var loaded = false;
        load.Done(ok => loaded = ok);
        Assert.True(loaded);
        var scene = Assert.Single(Host.Scenes.LoadedScenes, s => s.Name == "MainScene");

        var unload = link.Unload();
        Settle(unload);
        Assert.Equal(PromiseState.Resolved, unload.CurrentState);
        Assert.False(scene.IsLoaded);

        var missing = Link.Create<SceneLink>("Scenes/Nowhere");
        var failed = missing.Load(LoadSceneMode.Single);
        Settle(failed);
        // loaded is still true from the first scene, so the false below proves that a failed load
        // answers through Done.
        failed.Done(ok => loaded = ok);
        Assert.False(loaded);
        Assert.Equal(PromiseState.Rejected, missing.Unload().CurrentState);

        // Preloading an unknown scene resolves, while unloading one that was never loaded is
        // rejected.
        var preload = missing.Preload();
        Settle(preload);
        Assert.Equal(PromiseState.Resolved, preload.CurrentState);
    }
}
