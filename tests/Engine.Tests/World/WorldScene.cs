using System.Numerics;
using Brannock.Testing;

namespace Engine.Tests.World;

/// <summary>A host with a recording renderer and a main camera at the origin (size 5 on 540x960: 96 pixels a unit).</summary>
internal sealed class WorldScene : IDisposable
{
    private readonly TestHost _test;

    public WorldScene()
    {
        Renderer = new RecordingRenderer();
        _test = new TestHost(new EngineHostOptions { Renderer = Renderer });
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera = cameraObject.AddComponent<Camera>();
    }

    public EngineHost Host => _test.Host;

    public RecordingRenderer Renderer { get; }

    public Camera Camera { get; }

    public static Sprite MakeSprite(string name, int width = 100, int height = 100, float ppu = 100f, Vector4 border = default, Vector2? pivot = null) =>
        new(name, new Texture(name, width, height), pivot: pivot, pixelsPerUnit: ppu, border: border);

    public SpriteRenderer AddSprite(string name, string layer = "Default", int order = 0, Vector3 position = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = MakeSprite(name);
        renderer.SortingLayer = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>Runs a frame and lists the textures of the drawn quads in draw order.</summary>
    public List<string> DrawnNames()
    {
        Host.Step(1f / 60f);
        return Renderer.Quads.Select(q => q.Texture?.Name ?? "(plain)").ToList();
    }

    public void Dispose() => _test.Dispose();
}
