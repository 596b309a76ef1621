using Brannock.Core;
using Brannock.Views;
using Engine;

namespace Brannock.Tests.Game;

/// <summary>What the program makes on workers before the window opens: the game's content, and pictures for the first frames.</summary>
[Collection("Host")]
public sealed class WarmUpTests : GameHostTest
{
    [Fact]
    public async Task The_warm_up_paints_the_gas_behind_the_zone_and_the_planets_clouds_that_the_views_draw()
    {
        ArtGenerators.PixelsEnabled = true;
        try
        {
            await GameContent.WarmUpAsync();
            var store = new AssetStore(AssetStoreOptions.ShippedContent());
            WorldViewTemplates.Register(store);
            string[] planets = ["Cinder", "Glacia", "Verdant"];
            var loads = planets.Select(p => store.LoadAsset<SceneObject>(StationTemplates.CloudsAddress(p))).ToList();
            for (var i = 0; i < 5 && loads.Any(l => !l.IsDone); i++)
            {
                Host.Step(1f / 60f);
            }

            // Built the way the game builds them, where a picture nobody painted yet would paint on a worker and be
            // waited for at its first drawing.
            var sprites = loads.SelectMany(l => l.Result!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                .Select(r => r.Sprite!).ToList();
            using (ArtGenerators.PaintInBackground())
            {
                Host.Scenes.RegisterBuilder("Warmed Main", MainSceneView.Build);
                var scene = Host.Scenes.LoadScene("Warmed Main", LoadSceneMode.Additive);
                sprites.AddRange(scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)).Select(r => r.Sprite!));
            }

            var warmed = sprites.Where(s => s.Texture.Name.StartsWith("b-clouds", StringComparison.Ordinal)
                || s.Texture.Name.StartsWith("b-nebula", StringComparison.Ordinal)).ToList();
            // Each planet's clouds and the gas: four pictures, all painted before they were asked for.
            Assert.Equal(planets.Length + 1, warmed.Select(s => s.Texture).Distinct().Count());
            Assert.All(warmed, s => Assert.True(s.Texture.PixelsReady, s.Texture.Name + " was not painted ahead"));
            Assert.Empty(Log.AtLevel(LogLevel.Error));
        }
        finally
        {
            ArtGenerators.PixelsEnabled = false;
        }
    }

    [Fact]
    public void The_content_registers_without_touching_a_host_and_the_first_scene_then_opens_on_it_as_the_whole_install_does()
    {
        var objects = Host.Scenes.LoadedScenes.Sum(scene => scene.RootObjects.Count);
        var store = GameContent.RegisterContent(new AssetStore(AssetStoreOptions.ShippedContent()));

        // Registering builds nothing: a worker may do it while no host exists yet.
        Assert.Equal(objects, Host.Scenes.LoadedScenes.Sum(scene => scene.RootObjects.Count));

        var boot = GameContent.OpenBootScene(Host, store);
        Assert.Same(store, AssetStore.Current);
        StepFrames(3);
        Assert.True(boot.IsAlive);
        Assert.True(boot.loadingScreenWrapper is { IsAlive: true });
        Assert.All(Boot.FirstFrameTemplates, address => Assert.True(store.GetReferenceCount(address) > 0, address));
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }
}
