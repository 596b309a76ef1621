/*
 * Measures the cost of one host step for a UI built in code: a canvas holds a column laid out
 * vertically, and each row in it lays out a label and an amount horizontally. Setup builds the
 * tree, formats two sets of amounts and runs ten warm-up frames. Each benchmark then advances the
 * same host by a sixtieth of a second, and only the changing one assigns new strings first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Benchmarks.UI;

/// <summary>
/// A HUD of 30 amounts in a column, each in a row with its label, and every amount changing every frame (in the short
/// form, as amount widgets show them). The texts are made before the frame so the rows show what the UI itself
/// allocates; a frame with the same amounts is the baseline.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    private const int Amounts = 30;

    /// <summary>
    /// Index i is the amount in row i and matches index i of each set in _values; the labels are
    /// not kept because they stay unchanged.
    /// </summary>
    private readonly List<RichText> _amounts = new();
    private EngineHost _host = null!;
    private string[][] _values = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _host.ScreenWidth = 540;
        _host.ScreenHeight = 960;
        var root = SceneObject.CreateRect("HUD");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var column = SceneObject.CreateRect("Column").RectTransform!;
        column.SetParent(root.RectTransform!, worldPositionStays: false);
        column.SizeDelta = new Vector2(500, 900);
        var layout = column.Owner.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlHeight = true;
        layout.ChildControlWidth = true;
        for (var i = 0; i < Amounts; i++)
        {
            var row = SceneObject.CreateRect("Row " + i).RectTransform!;
            row.SetParent(column, worldPositionStays: false);
            var rowLayout = row.Owner.AddComponent<HorizontalLayoutGroup>();
            rowLayout.ChildControlWidth = true;
            rowLayout.ChildControlHeight = true;
            rowLayout.Spacing = 8;
            Text(row, "Ore " + i);
            _amounts.Add(Text(row, "0"));
        }

        _values = new string[2][];
        var random = new Random(3);
        for (var set = 0; set < 2; set++)
        {
            _values[set] = new string[Amounts];
            for (var i = 0; i < Amounts; i++)
            {
                // The exponent cycles every 20 rows, so row 0 stays below 10^3, row 19 below
                // 10^22, and row 20 starts again at 10^3. The fixed seed repeats the same amounts
                // in each run.
                _values[set][i] = new BigInteger(random.NextDouble() * Math.Pow(10, 3 + (i % 20))).ToPrettyString();
            }
        }

        for (var i = 0; i < 10; i++)
        {
            SetAmounts();
            _host.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void SameAmountsFrame() => _host.Step(1f / 60f);

    [Benchmark]
    public void ChangingAmountsFrame()
    {
        SetAmounts();
        _host.Step(1f / 60f);
    }

    private void SetAmounts()
    {
        // The lowest bit alternates the sets: frame 10 takes set 0, frame 11 set 1. It stays 0 or
        // 1 even after the counter wraps to negative.
        var set = _values[_frame++ & 1];
        for (var i = 0; i < Amounts; i++)
        {
            _amounts[i].Text = set[i];
        }
    }

    private static RichText Text(RectTransform parent, string value)
    {
        var rt = SceneObject.CreateRect("Text").RectTransform!;
        rt.SetParent(parent, worldPositionStays: false);
        var text = rt.Owner.AddComponent<RichText>();
        text.FontSize = 28;
        text.WordWrap = false;
        text.Text = value;
        return text;
    }
}
