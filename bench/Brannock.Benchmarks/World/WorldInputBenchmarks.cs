using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Plinth.Core;
using Plinth.Events;

namespace Brannock.Benchmarks.World;

/// <summary>
/// One engine frame of the world-input module with 500 registered world buttons on 500 colliders, laid out on a grid
/// over five layers: a frame without input, and a frame with a press and a release (two hit tests) on the button
/// that is registered last on the lowest layer, so every hit test walks the whole handler list.
/// </summary>
[MemoryDiagnoser]
public class WorldInputBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int Buttons = 500;

    private EngineHost _host = null!;
    private int _clicks;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new EngineHost();
        _host.Device.Screen.SetSize(540, 960);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        var events = new SceneObject("Events").AddComponent<EventsManager>();
        for (var i = 0; i < Buttons; i++)
        {
            var button = new SceneObject("Button " + i) { Layer = 4 - (i % 5) };
            button.Transform.Position = new Vector3(-2.5f + (i % 20 * 0.25f), -4.5f + (i / 20 * 0.36f), 0f);
            button.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.3f);
            var click = button.AddComponent<Physics2DButton>();
            click.onClick.AddListener(() => _clicks++);
            events.Register(click);
        }

        var target = _host.Listed<Collider2D>()[Buttons - 1].Transform.Position;
        var pixel = camera.GetComponent<Camera>()!.WorldToScreenPoint(target);
        _host.InputSource = Idle ? new NoInput() : new TapEveryFrame(pixel);
        _host.Step(Frame);
        _host.Step(Frame);
    }

    [Params(false, true)]
    public bool Idle { get; set; }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        if (!Idle && _clicks == 0)
        {
            throw new InvalidOperationException("The tapped button was never clicked.");
        }
    }

    [Benchmark]
    public void WorldInputFrame() => _host.Step(Frame);

    private sealed class TapEveryFrame(Vector2 pixel) : IInputSource
    {
        public void Sample(InputState state)
        {
            state.PressPointer(pixel);
            state.ReleasePointer(pixel);
        }
    }

    private sealed class NoInput : IInputSource
    {
        public void Sample(InputState state)
        {
        }
    }
}
