using System.Numerics;
using Engine;
using Plinth.Gravelmoor;

namespace Brannock.Core;

/// <summary>The main scene as it stands before the game's world arrives: the camera over deep space and a planet.</summary>
internal static class MainSceneView
{
    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = new Color(0.02f, 0.03f, 0.08f);
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);

        var stars = new SceneObject("Starfield").AddComponent<SpriteRenderer>();
        stars.Sprite = ArtGenerators.Create("starfield", GameLoadingScreen.StarfieldArt);
        stars.Transform.LocalScale = new Vector3(3.6f, 3.6f, 1f);
        stars.SortingOrder = -100;

        var planet = new SceneObject("Planet").AddComponent<SpriteRenderer>();
        planet.Sprite = ArtGenerators.Create("planet", GameLoadingScreen.PlanetArt);
        planet.Transform.Position = new Vector3(0f, -2f, 0f);
        planet.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);

        new SceneObject("Analytics").AddComponent<GravelmoorAnalytics>();
    }
}
