using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Raylib;
using Engine.UI;

namespace Brannock.Benchmarks.Rendering;

/// <summary>
/// The window frames around a character the font atlas does not have yet (a player's name, a language switch), in a
/// small window whose ordinary frame is cheap, so the stall shows rather than the window's own cost: a column of 40
/// texts in a vertical layout group with the name at its top (a new width there re-lays the column). Measured: the
/// frame that first shows the character, and the frame that takes up the atlas with it (the atlas work is waited for
/// first, stepping frames while none is under way), each against a frame of the same scene whose name changes with
/// known characters. "Over baseline" is the stall across the rows' processes; since the machine's load moves between
/// them, each iteration also times a known-characters frame just before the measured one, and the process prints the
/// row's median against those ("[font stall] ..." in the log), which holds under a changing load. Each iteration
/// brings a character never seen before (Cyrillic, then Greek). Run through xvfb-run.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 40, invocationCount: 1)]
[Config(typeof(Columns))]
public class FontStallBenchmarks
{
    private readonly List<double> _measured = new();
    private readonly List<double> _known = new();
    private RaylibWindowHost _window = null!;
    private RichText _name = null!;
    private int _next = 0x0410;

    [GlobalSetup]
    public void Setup()
    {
        _window = new RaylibWindowHost(new RaylibWindowOptions { Title = "Font benchmark", Width = 360, Height = 640 });
        _window.Host.Time.TargetFrameRate = -1;
        var root = SceneObject.CreateRect("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var column = SceneObject.CreateRect("Column").RectTransform!;
        column.SetParent(root.RectTransform!, worldPositionStays: false);
        column.AnchorMin = Vector2.Zero;
        column.AnchorMax = Vector2.One;
        column.SizeDelta = Vector2.Zero;
        var layout = column.Owner.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        _name = Label(column, "Player 1", 40);
        for (var i = 0; i < 40; i++)
        {
            Label(column, $"Station {i + 1}   {(i * 37) + 12},5K ore", 28);
        }

        Settle();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window.Dispose();
        if (_known.Count > 0 && _measured.Count > 0)
        {
            var (measured, known) = (Median(_measured), Median(_known));
            Console.WriteLine($"[font stall] median {measured:F3} ms, known-characters frames between {known:F3} ms, over them {measured - known:+0.000;-0.000} ms ({_measured.Count} frames)");
        }
    }

    [IterationSetup(Target = nameof(FirstFrameAfterNewCharacter))]
    public void NewCharacter()
    {
        KnownCharacters();
        var clock = Stopwatch.StartNew();
        _window.Host.Step(1f / 60f);
        _known.Add(clock.Elapsed.TotalMilliseconds);
        Settle();
        _name.Text = "Player " + char.ConvertFromUtf32(_next);
        _next = _next == 0x044F ? 0x0391 : _next + 1;
    }

    [IterationSetup(Target = nameof(FrameTakingUpTheNewAtlas))]
    public void NewAtlasReady()
    {
        NewCharacter();
        _window.Host.Step(1f / 60f);
        var fonts = _window.Renderer.Fonts;
        while (!fonts.NewAtlasReady)
        {
            if (fonts.RebuildPending)
            {
                Thread.Sleep(1);
            }
            else
            {
                _window.Host.Step(1f / 60f);
            }
        }
    }

    [IterationSetup(Target = nameof(FrameWithKnownCharacters))]
    public void KnownCharacters()
    {
        Settle();
        _name.Text = _name.Text == "Player 1" ? "Player 2" : "Player 1";
    }

    [Benchmark]
    public void FirstFrameAfterNewCharacter() => TimedFrame();

    [Benchmark]
    public void FrameTakingUpTheNewAtlas() => TimedFrame();

    [Benchmark(Baseline = true)]
    public void FrameWithKnownCharacters() => _window.Host.Step(1f / 60f);

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private void TimedFrame()
    {
        var clock = Stopwatch.StartNew();
        _window.Host.Step(1f / 60f);
        _measured.Add(clock.Elapsed.TotalMilliseconds);
    }

    private static RichText Label(RectTransform parent, string text, float size)
    {
        var rect = SceneObject.CreateRect(text).RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        var label = rect.Owner.AddComponent<RichText>();
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    /// <summary>Frames with pauses until no atlas work is under way or waiting, so each iteration starts alike.</summary>
    private void Settle()
    {
        for (var i = 0; i < 20 || _window.Renderer.Fonts.RebuildPending; i++)
        {
            _window.Host.Step(1f / 60f);
            Thread.Sleep(2);
        }
    }

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new MedianOverBaselineColumn());
    }
}
