using System.Numerics;
using Brannock.Views;
using Engine;
using Plinth.Gravelmoor;

namespace Brannock.Core;

/// <summary>
/// The main scene: the camera over deep space and the space behind the zone, in layers that drift at their own
/// speeds as the camera scrolls down the factory column. The zone itself is the game stage's views.
/// </summary>
internal static class MainSceneView
{
    /// <summary>How far the layers reach below the first screen, in world units: more than a long zone scrolls.</summary>
    private const float Depth = 160f;

    /// <summary>Half the world's visible height: the screen always shows 19.2 units from top to bottom.</summary>
    public const float CameraSize = 9.6f;

    public const string NearStarsArt = "width=540,height=960,seed=4242,count=40,nebulae=0,ppu=50";

    /// <summary>The coloured gas between the two star layers.</summary>
    public const string GasArt = "width=256,height=512,seed=11,ppu=23.7";

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = new Color(0.043f, 0.063f, 0.133f);
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);

        var background = new SceneObject("Background");
        var parallax = background.AddComponent<Parallax>();
        parallax.startOffset = 0f;
        Layer(background, "Deep Space", ArtGenerators.Create("gradient", "width=8,height=256,top=#1A1238,bottom=#0B1022"), 1f, stretch: true, order: -40);
        Layer(background, "Far Stars", ArtGenerators.Create("starfield", GameLoadingScreen.StarfieldArt + ",ppu=50"), 0.92f, stretch: false, order: -30);
        Layer(background, "Gas", ArtGenerators.Create("b-nebula", GasArt), 0.8f, stretch: false, order: -20);
        Layer(background, "Near Stars", ArtGenerators.Create("starfield", NearStarsArt), 0.6f, stretch: false, order: -10);

        new SceneObject("Analytics").AddComponent<GravelmoorAnalytics>();
    }

    private static void Layer(SceneObject parent, string name, Sprite sprite, float speed, bool stretch, int order)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayer = "Background";
        renderer.SortingOrder = order;
        if (stretch)
        {
            // The backdrop follows the camera, so one screen of it is enough.
            o.Transform.LocalScale = new Vector3(11f / sprite.Bounds.Width, 20f / sprite.Bounds.Height, 1f);
        }
        else
        {
            // Tiled down from the top of the first screen, so the layer never runs out however far the column goes.
            renderer.DrawMode = SpriteDrawMode.Tiled;
            renderer.Size = new Vector2(sprite.Bounds.Width, Depth);
            o.Transform.LocalPosition = new Vector3(0f, 9.6f - (Depth / 2f), 0f);
        }

        var layer = o.AddComponent<ParallaxLayer>();
        layer.speed = speed;
    }
}
