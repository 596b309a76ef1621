using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Brannock.Benchmarks.UI;

/// <summary>
/// A UI of 300 elements (100 sliced panels, 200 texts in a grid of rows) on a 1080x1920 canvas. Frames are full host
/// steps with the recording renderer; the "pass" benchmarks run only the UI's pointer phase and draw into a renderer
/// that keeps nothing, to show what the UI itself allocates (the recorder boxes every command it keeps).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private EngineHost _host = null!;
    private readonly List<RichText> _texts = new();
    private string[][] _values = null!;
    private int _frame;
    private IDrawPass _pass = null!;
    private IFrameSystem _events = null!;
    private readonly NullRenderer _null = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _host.ScreenWidth = 540;
        _host.ScreenHeight = 960;
        _texts.AddRange(BenchUi.Build());
        _values = BenchUi.ChangedTexts(_texts.Count);

        var system = UISystem.For(_host);
        _pass = system;
        _events = system;
        for (var i = 0; i < 10; i++)
        {
            _host.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A whole host frame where nothing in the UI changes.</summary>
    [Benchmark(Baseline = true)]
    public void StaticFrame() => _host.Step(1f / 60f);

    /// <summary>A whole host frame after 200 texts got new strings.</summary>
    [Benchmark]
    public void TextsChangingFrame()
    {
        SetTexts();
        _host.Step(1f / 60f);
    }

    /// <summary>The UI's own work for an unchanged frame: refresh, hit test and draw into a renderer that keeps nothing.</summary>
    [Benchmark]
    public void StaticUiPass()
    {
        _events.OnPointerPhase();
        _null.BeginFrame(540, 960, Color.Black);
        _pass.Draw(_null);
        _null.EndFrame();
    }

    /// <summary>The UI's own work after 200 texts changed.</summary>
    [Benchmark]
    public void TextsChangingUiPass()
    {
        SetTexts();
        _events.OnPointerPhase();
        _pass.Draw(_null);
    }

    private void SetTexts()
    {
        var set = _values[_frame++ & 1];
        for (var i = 0; i < _texts.Count; i++)
        {
            _texts[i].Text = set[i];
        }
    }

    private sealed class NullRenderer : IRenderer
    {
        public ITextMeasurer TextMeasurer => ApproximateTextMeasurer.Instance;

        public int Commands { get; private set; }

        public void BeginFrame(int width, int height, Color clearColor) => Commands = 0;

        public void DrawQuad(in QuadCommand quad) => Commands++;

        public void DrawNineSlice(in NineSliceCommand nineSlice) => Commands++;

        public void DrawText(in TextCommand text) => Commands++;

        public void PushClip(Rect screenRect) => Commands++;

        public void PopClip() => Commands++;

        public void EndFrame()
        {
        }
    }
}
