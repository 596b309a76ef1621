/*
 * Compares adding and multiplying wrapped amounts with the same operations on bare big integers.
 * Setup builds both forms from the same digits, so each category's baseline and its counterpart
 * work on equal values.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Plinth.Core;

namespace Brannock.Benchmarks.Foundation;

/// <summary>Amount arithmetic against the bare big integer it wraps, per operation, in the same run.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BigNumberArithmeticBenchmarks
{
    private BigInteger _a;
    private BigInteger _b;
    private BigNumber _amountA;
    private BigNumber _amountB;

    [Params(12, 60, 300)]
    public int Digits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _a = AmountsOfDigits.Make(Digits, 1);
        // A different seed, so the two operands differ while both keep the same digit count.
        _b = AmountsOfDigits.Make(Digits, 2);
        _amountA = new BigNumber(_a.ToString(CultureInfo.InvariantCulture));
        _amountB = new BigNumber(_b.ToString(CultureInfo.InvariantCulture));
        // Reads both values once here, so any work left to a first read falls outside the
        // measurement.
        _ = _amountA.Value;
        _ = _amountB.Value;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Add")]
    public BigInteger AddBigInteger() => _a + _b;

    [Benchmark]
    [BenchmarkCategory("Add")]
    public BigNumber AddBigNumber() => _amountA + _amountB;

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Multiply")]
    public BigInteger MultiplyBigInteger() => _a * _b;

    /// <summary>
    /// The right operand is the bare integer, so only one side is wrapped, unlike in the addition.
    /// </summary>
    [Benchmark]
    [BenchmarkCategory("Multiply")]
    public BigNumber MultiplyBigNumber() => _amountA * _b;
}
