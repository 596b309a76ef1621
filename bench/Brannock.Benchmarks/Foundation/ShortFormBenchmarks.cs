using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Plinth.Core;

namespace Brannock.Benchmarks.Foundation;

/// <summary>
/// The short display form of amounts from 10^6 to 10^300, computed afresh (no memo) and served from the memo,
/// against writing the full decimal text of the same amount. The goal is 10 times faster than the decimal text at
/// 300 digits for a fixed amount, and 15 times for a changing one. The changing rows are what an amount widget does:
/// a new amount each call through the public path, so a memo of shown amounts never hits; their baseline makes its
/// new amount with the same addition, so the ratio compares the texts and not an addition only one side pays.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ShortFormBenchmarks
{
    private BigInteger _value;
    private BigInteger _changing;

    [Params(7, 30, 100, 301)]
    public int Digits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _value = AmountsOfDigits.Make(Digits, 3);
        _ = _value.ToPrettyString();
        _changing = _value;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Fixed")]
    public string DecimalText() => _value.ToString(CultureInfo.InvariantCulture);

    [Benchmark]
    [BenchmarkCategory("Fixed")]
    public string ShortFormComputed() => BigNumberExtentions.ComputePrettyString(_value);

    [Benchmark]
    [BenchmarkCategory("Fixed")]
    public string ShortFormFromMemo() => _value.ToPrettyString();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Changing")]
    public string DecimalTextChangingAmount()
    {
        _changing += 7;
        return _changing.ToString(CultureInfo.InvariantCulture);
    }

    [Benchmark]
    [BenchmarkCategory("Changing")]
    public string ShortFormChangingAmount()
    {
        _changing += 7;
        return _changing.ToPrettyString();
    }
}
