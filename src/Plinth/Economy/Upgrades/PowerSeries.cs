using System.Numerics;

namespace Plinth.Core;

/// <summary>
/// <see cref="BigNumberExtentions.BigNumberPow"/> of one base for power after power, with identical results. Past
/// the switch to exact integers the whole part of (K/1000)^L is found from a fixed-point value carried from the
/// previous power (one multiplication and one division by small integers) instead of two big powers and a long
/// division. The carried value is a lower bound with a tracked error; whenever the error could reach the next whole
/// number, or a power is asked out of sequence, the value is computed again exactly.
/// </summary>
internal sealed class PowerSeries
{
    private const int GuardBits = 64;
    private const int DefaultStepsPerAnchor = 2048;

    private static readonly BigInteger LowMask = ulong.MaxValue;

    private readonly float _number;
    private readonly bool _stepped;
    private readonly long _firstExact;
    private readonly int _numerator;
    private readonly int _denominator;
    private readonly int _fractionBits;
    private readonly double _ratio;
    private readonly double _errorLimit;

    private long _power = -1;
    private BigInteger _scaled;
    private double _error;

    public PowerSeries(float number, int stepsPerAnchor = DefaultStepsPerAnchor)
    {
        _number = number;
        var thousandfold = number * 1000f;
        if (!float.IsFinite(number) || number <= 1f || !float.IsFinite(thousandfold) || thousandfold >= int.MaxValue)
        {
            return;
        }

        // The float running power of the helper, to find the first power that takes its exact path.
        var running = number;
        long index = 1;
        while (!(running > 1000f))
        {
            var next = running * number;
            if (next == running)
            {
                // The running power stops growing: every result stays on the float path.
                return;
            }

            running = next;
            index++;
        }

        _firstExact = index + 1;
        var factor = (int)MathF.Truncate(thousandfold);
        var common = (int)BigInteger.GreatestCommonDivisor(factor, 1000);
        _numerator = factor / common;
        _denominator = 1000 / common;
        _ratio = (double)_numerator / _denominator * (1 + 1e-12);
        var growth = Math.Max(0, Math.Log2(_ratio));
        _fractionBits = GuardBits + 16 + (int)Math.Ceiling(growth * stepsPerAnchor);
        _errorLimit = Math.ScaleB(1.0, _fractionBits - GuardBits);
        _stepped = true;
    }

    public BigInteger At(long power)
    {
        if (!_stepped || power < _firstExact)
        {
            return BigNumberExtentions.BigNumberPow(_number, power);
        }

        if (power == _power + 1 && _power >= _firstExact)
        {
            _scaled = _scaled * _numerator / _denominator;
            _error = (_error * _ratio) + 1;
            _power = power;
            if (_error < _errorLimit)
            {
                var top = _scaled >> (_fractionBits - GuardBits);
                if ((ulong)(top & LowMask) != ulong.MaxValue)
                {
                    return top >> GuardBits;
                }
            }
        }

        return Anchor(power);
    }

    private BigInteger Anchor(long power)
    {
        var exponent = checked((int)power);
        _scaled = (BigInteger.Pow(_numerator, exponent) << _fractionBits) / BigInteger.Pow(_denominator, exponent);
        _error = 1;
        _power = power;
        return _scaled >> _fractionBits;
    }
}
