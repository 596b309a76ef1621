using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plinth.Core;

namespace Brannock.Benchmarks.Foundation;

/// <summary>
/// The short display form of amounts from 10^6 to 10^300, computed afresh (no memo) and served from the memo,
/// against writing the full decimal text of the same amount. The goal is 10 times faster than the decimal
/// text at 300 digits. The changing row is what an amount widget does: a new amount each call through the public
/// path, so a memo of shown amounts never hits.
/// </summary>
[MemoryDiagnoser]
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
    public string DecimalText() => _value.ToString(CultureInfo.InvariantCulture);

    [Benchmark]
    public string ShortFormComputed() => BigNumberExtentions.ComputePrettyString(_value);

    [Benchmark]
    public string ShortFormFromMemo() => _value.ToPrettyString();

    [Benchmark]
    public string ShortFormChangingAmount()
    {
        _changing += 7;
        return _changing.ToPrettyString();
    }
}
