using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Brannock.Benchmarks.World;

/// <summary>
/// One frame of a world with 1000 sprites over every sorting layer, against the same frame with none. With the
/// recording renderer (as tests see it: it boxes each command it keeps) and with a renderer that only counts, which
/// leaves the world pass's own cost and allocations. The moving row moves every tenth sprite each frame, as bots,
/// ships and blobs do, so world matrices must be rebuilt for what moved and may be reused for the rest.
/// </summary>
[MemoryDiagnoser]
public class WorldDrawBenchmarks
{
    private const int SpriteCount = 1000;

    private EngineHost _empty = null!;
    private EngineHost _recorded = null!;
    private EngineHost _counted = null!;
    private CountingRenderer _counter = null!;
    private EngineHost _moving = null!;
    private CountingRenderer _movingCounter = null!;
    private readonly List<Transform> _movers = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _empty = MakeHost(new RecordingRenderer(), 0);
        _recorded = MakeHost(new RecordingRenderer(), SpriteCount);
        _counter = new CountingRenderer();
        _counted = MakeHost(_counter, SpriteCount);
        _movingCounter = new CountingRenderer();
        _moving = MakeHost(_movingCounter, SpriteCount);
        var world = _moving.Scenes.ActiveScene.RootObjects.First(o => o.Name == "World").Transform;
        for (var i = 0; i < world.ChildCount; i += 10)
        {
            _movers.Add(world.GetChild(i));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _recorded.Dispose();
        _counted.Dispose();
        _moving.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step(1f / 60f);

    [Benchmark]
    public void ThousandSpritesRecorded() => _recorded.Step(1f / 60f);

    [Benchmark]
    public int ThousandSpritesCounted()
    {
        _counted.Step(1f / 60f);
        return _counter.Quads;
    }

    [Benchmark]
    public int ThousandSpritesTenPercentMoving()
    {
        var offset = new Vector3((_frame++ & 1) == 0 ? 0.01f : -0.01f, 0f, 0f);
        foreach (var mover in _movers)
        {
            mover.LocalPosition += offset;
        }

        _moving.Step(1f / 60f);
        return _movingCounter.Quads;
    }

    private static EngineHost MakeHost(IRenderer renderer, int sprites)
    {
        var host = new EngineHost(new EngineHostOptions { Renderer = renderer });
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var random = new Random(7);
        var texture = new Texture("atlas", 256, 256);
        var sprite = new Sprite("chip", texture, new Rect(0f, 0f, 64f, 64f));
        var parent = new SceneObject("World");
        for (var i = 0; i < sprites; i++)
        {
            var obj = new SceneObject("Sprite " + i);
            obj.Transform.SetParent(parent.Transform);
            obj.Transform.LocalPosition = new Vector3((random.NextSingle() * 5f) - 2.5f, (random.NextSingle() * 9f) - 4.5f, 0f);
            obj.Transform.LocalEulerZ = random.NextSingle() * 360f;
            var spriteRenderer = obj.AddComponent<SpriteRenderer>();
            spriteRenderer.Sprite = sprite;
            spriteRenderer.SortingLayer = SortingLayers.Names[random.Next(SortingLayers.Names.Count)];
            spriteRenderer.SortingOrder = random.Next(-5, 5);
        }

        host.Step(1f / 60f);
        return host;
    }

    private sealed class CountingRenderer : IRenderer
    {
        public int Quads { get; private set; }

        public ITextMeasurer TextMeasurer => ApproximateTextMeasurer.Instance;

        public void BeginFrame(int width, int height, Color clearColor) => Quads = 0;

        public void DrawQuad(in QuadCommand quad) => Quads++;

        public void DrawNineSlice(in NineSliceCommand nineSlice)
        {
        }

        public void DrawText(in TextCommand text)
        {
        }

        public void PushClip(Rect screenRect)
        {
        }

        public void PopClip()
        {
        }

        public void EndFrame()
        {
        }
    }
}
