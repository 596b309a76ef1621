using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Raylib;
using Engine.UI;

namespace Brannock.Benchmarks.Rendering;

/// <summary>
/// The window frames after a text shows a character the font atlas does not have yet (a player's name, a language
/// switch), against a frame of the same text with known characters: the frame that shows the text, and the frame
/// after a pause long enough for any atlas work to be done (the frame that takes up the new atlas, which is the next
/// frame when the atlas is built on the frame path). Each iteration brings a character never seen before (Cyrillic,
/// then Greek); the frames between iterations let any atlas work still under way finish. Run through xvfb-run.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 20, invocationCount: 1)]
public class FontStallBenchmarks
{
    private RaylibWindowHost _window = null!;
    private RichText _text = null!;
    private int _next = 0x0410;

    [GlobalSetup]
    public void Setup()
    {
        _window = new RaylibWindowHost(new RaylibWindowOptions { Title = "Font benchmark" });
        _window.Host.Time.TargetFrameRate = -1;
        var root = SceneObject.CreateRect("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var label = SceneObject.CreateRect("Name").RectTransform!;
        label.SetParent(root.RectTransform!, worldPositionStays: false);
        _text = label.Owner.AddComponent<RichText>();
        _text.FontSize = 40;
        _text.Text = "Player";
        Settle();
    }

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();

    [IterationSetup(Target = nameof(FirstFrameAfterNewCharacter))]
    public void NewCharacter()
    {
        Settle();
        _text.Text = "Player " + char.ConvertFromUtf32(_next);
        _next = _next == 0x044F ? 0x0391 : _next + 1;
    }

    [IterationSetup(Target = nameof(FrameTakingUpTheNewAtlas))]
    public void NewCharacterShown()
    {
        NewCharacter();
        _window.Host.Step(1f / 60f);
        Thread.Sleep(400);
    }

    [IterationSetup(Target = nameof(FrameWithKnownCharacters))]
    public void KnownCharacters()
    {
        Settle();
        _text.Text = _text.Text == "Player 1" ? "Player 2" : "Player 1";
    }

    [Benchmark]
    public void FirstFrameAfterNewCharacter() => _window.Host.Step(1f / 60f);

    [Benchmark]
    public void FrameTakingUpTheNewAtlas() => _window.Host.Step(1f / 60f);

    [Benchmark(Baseline = true)]
    public void FrameWithKnownCharacters() => _window.Host.Step(1f / 60f);

    private void Settle()
    {
        for (var i = 0; i < 20; i++)
        {
            _window.Host.Step(1f / 60f);
            Thread.Sleep(5);
        }
    }
}
