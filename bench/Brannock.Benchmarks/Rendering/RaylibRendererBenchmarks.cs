using BenchmarkDotNet.Attributes;
using Brannock.Benchmarks.UI;
using Engine;
using Engine.Raylib;

namespace Brannock.Benchmarks.Rendering;

/// <summary>
/// The real window renderer on the benchmarks' static UI (100 sliced panels, 300 text runs), in a 540x960 window
/// under a virtual display (run the benchmarks through xvfb-run). One row replays the UI's recorded commands into the
/// renderer, which is draw submission alone; the other is a whole host frame in the window. In steady state neither
/// should allocate.
/// </summary>
[MemoryDiagnoser]
public class RaylibRendererBenchmarks
{
    private RaylibWindowHost _window = null!;
    private EngineHost _recordingHost = null!;
    private object[] _commands = null!;

    [GlobalSetup]
    public void Setup()
    {
        _window = new RaylibWindowHost(new RaylibWindowOptions { Title = "Renderer benchmark" });
        _window.Host.Time.TargetFrameRate = -1;
        BenchUi.Build();
        for (var i = 0; i < 10; i++)
        {
            _window.Host.Step(1f / 60f);
        }

        var recorder = new RecordingRenderer { TextMeasurer = _window.Renderer.TextMeasurer };
        _recordingHost = new EngineHost(new EngineHostOptions { Renderer = recorder });
        _recordingHost.ScreenWidth = 540;
        _recordingHost.ScreenHeight = 960;
        BenchUi.Build();
        _recordingHost.Step(1f / 60f);
        _recordingHost.Step(1f / 60f);
        _commands = recorder.LastFrame.ToArray();
        Console.WriteLine($"// {_commands.Length} commands a frame: {recorder.NineSlices.Count} nine-slices, {recorder.Quads.Count} quads, {recorder.Texts.Count} texts.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recordingHost.Dispose();
        _window.Dispose();
    }

    /// <summary>The recorded frame submitted to the window renderer, and presented.</summary>
    [Benchmark(Baseline = true)]
    public void SubmitRecordedFrame()
    {
        var renderer = _window.Renderer;
        renderer.BeginFrame(540, 960, Color.Black);
        foreach (var command in _commands)
        {
            switch (command)
            {
                case QuadCommand quad:
                    renderer.DrawQuad(in quad);
                    break;
                case NineSliceCommand nineSlice:
                    renderer.DrawNineSlice(in nineSlice);
                    break;
                case TextCommand text:
                    renderer.DrawText(in text);
                    break;
                case RecordingRenderer.ClipMarker { Push: true } clip:
                    renderer.PushClip(clip.Rect);
                    break;
                case RecordingRenderer.ClipMarker:
                    renderer.PopClip();
                    break;
            }
        }

        renderer.EndFrame();
    }

    /// <summary>A whole host frame of the same UI in the window.</summary>
    [Benchmark]
    public void HostFrameInWindow() => _window.Host.Step(1f / 60f);
}
