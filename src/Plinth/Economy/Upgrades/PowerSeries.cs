using System.Numerics;
using System.Runtime.InteropServices;

namespace Plinth.Core;

/// <summary>
/// <see cref="BigNumberExtentions.BigNumberPow"/> of one base for power after power, with identical results. Past
/// the switch to exact integers the whole part of (K/1000)^L is read from a fixed-point value carried from the
/// previous power and updated in place (one multiplication and one division by small integers) instead of two big
/// powers and a long division. The carried value is a lower bound with a tracked error; whenever the error could
/// reach the next whole number, or a power is asked out of sequence, the value is computed again exactly.
/// </summary>
internal sealed class PowerSeries
{
    private const int GuardBits = 64;
    private const int LimbBits = 32;
    private const int DefaultStepsPerAnchor = 2048;

    // A divisor of 1000 below 2^10 and a remainder below it keep each partial dividend below 2^42.
    private const int DividendBits = 42;

    private readonly float _number;
    private readonly bool _stepped;
    private readonly long _firstExact;
    private readonly uint _numerator;
    private readonly uint _denominator;
    private readonly int _fractionLimbs;
    private readonly double _ratio;
    private readonly double _errorLimit;
    private readonly ulong _reciprocal;
    private readonly int _reciprocalShift;

    private long _power = -1;
    private uint[] _limbs = [];
    private uint[] _scratch = [];
    private int _length;
    private double _error;

    public PowerSeries(float number, int stepsPerAnchor = DefaultStepsPerAnchor)
    {
        _number = number;
        var thousandfold = number * 1000f;
        if (!BitConverter.IsLittleEndian || !float.IsFinite(number) || number <= 1f || !float.IsFinite(thousandfold) || thousandfold >= uint.MaxValue)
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
        var factor = (uint)MathF.Truncate(thousandfold);
        var common = (uint)BigInteger.GreatestCommonDivisor(factor, 1000);
        _numerator = factor / common;
        _denominator = 1000 / common;
        _ratio = (double)_numerator / _denominator * (1 + 1e-12);
        var growth = Math.Max(0, Math.Log2(_ratio));
        var fractionBits = GuardBits + 16 + (int)Math.Ceiling(growth * stepsPerAnchor);
        _fractionLimbs = (fractionBits + LimbBits - 1) / LimbBits;
        _errorLimit = Math.ScaleB(1.0, (_fractionLimbs * LimbBits) - GuardBits);

        // Division by the small denominator as a multiplication: exact for every dividend below 2^42.
        var log = (int)Math.Ceiling(Math.Log2(_denominator));
        _reciprocalShift = DividendBits + log;
        _reciprocal = (ulong)((BigInteger.One << _reciprocalShift) + _denominator - 1) / _denominator;
        _stepped = true;
    }

    private int FractionBits => _fractionLimbs * LimbBits;

    public BigInteger At(long power) => ScaledAbove(power, BigInteger.One, 0) ?? BigNumberExtentions.BigNumberPow(_number, power);

    /// <summary>
    /// <paramref name="factor"/> times the power when the power is above <paramref name="floor"/>, none otherwise. On
    /// a stepped power with a small factor the product is made from the carried value at once, without the power as
    /// a number of its own.
    /// </summary>
    public BigInteger? ScaledAbove(long power, BigInteger factor, uint floor)
    {
        if (_stepped && power >= _firstExact && power == _power + 1 && _power >= _firstExact)
        {
            Step();
            _power = power;
            if (_error < _errorLimit && !NearNextWhole())
            {
                return WholePartAbove(floor) ? Scaled(factor) : null;
            }
        }

        var exact = !_stepped || power < _firstExact ? BigNumberExtentions.BigNumberPow(_number, power) : Anchor(power);
        return exact > floor ? factor * exact : null;
    }

    private void Step()
    {
        ulong carry = 0;
        for (var i = 0; i < _length; i++)
        {
            var product = ((ulong)_limbs[i] * _numerator) + carry;
            _limbs[i] = (uint)product;
            carry = product >> LimbBits;
        }

        if (carry != 0)
        {
            if (_length == _limbs.Length)
            {
                Array.Resize(ref _limbs, _limbs.Length * 2);
            }

            _limbs[_length++] = (uint)carry;
        }

        if (_denominator != 1)
        {
            ulong remainder = 0;
            for (var i = _length - 1; i >= 0; i--)
            {
                var dividend = (remainder << LimbBits) | _limbs[i];
                var high = Math.BigMul(dividend, _reciprocal, out var low);
                var quotient = (high << (64 - _reciprocalShift)) | (low >> _reciprocalShift);
                remainder = dividend - (quotient * _denominator);
                _limbs[i] = (uint)quotient;
            }

            while (_length > 0 && _limbs[_length - 1] == 0)
            {
                _length--;
            }
        }

        _error = (_error * _ratio) + 1;
    }

    /// <summary>Whether the 64 bits below the point are all ones, so the error might carry into the whole part.</summary>
    private bool NearNextWhole()
    {
        var below = ((ulong)Limb(_fractionLimbs - 1) << LimbBits) | Limb(_fractionLimbs - 2);
        return below == ulong.MaxValue;
    }

    private uint Limb(int index) => index < _length ? _limbs[index] : 0;

    private bool WholePartAbove(uint floor) =>
        _length > _fractionLimbs + 1 || (_length == _fractionLimbs + 1 && _limbs[_fractionLimbs] > floor);

    /// <summary>The whole part times <paramref name="factor"/>, multiplied limb by limb when the factor is one limb.</summary>
    private BigInteger Scaled(BigInteger factor)
    {
        var whole = _limbs.AsSpan(_fractionLimbs, Math.Max(0, _length - _fractionLimbs));
        if (factor.Sign <= 0 || factor > uint.MaxValue)
        {
            return factor * new BigInteger(MemoryMarshal.AsBytes(whole), isUnsigned: true);
        }

        var small = (uint)factor;
        if (_scratch.Length < whole.Length + 1)
        {
            _scratch = new uint[(whole.Length + 1) * 2];
        }

        ulong carry = 0;
        for (var i = 0; i < whole.Length; i++)
        {
            var product = ((ulong)whole[i] * small) + carry;
            _scratch[i] = (uint)product;
            carry = product >> LimbBits;
        }

        _scratch[whole.Length] = (uint)carry;
        return new BigInteger(MemoryMarshal.AsBytes(_scratch.AsSpan(0, whole.Length + 1)), isUnsigned: true);
    }

    private BigInteger Anchor(long power)
    {
        var exponent = checked((int)power);
        // The denominator's power of two is a shift: only its odd part is divided by.
        var twos = (long)BitOperations.TrailingZeroCount(_denominator) * exponent;
        var numerator = BigInteger.Pow(_numerator, exponent);
        numerator = twos <= FractionBits ? numerator << (int)(FractionBits - twos) : numerator >> checked((int)(twos - FractionBits));
        var scaled = numerator / BigInteger.Pow(_denominator >> BitOperations.TrailingZeroCount(_denominator), exponent);
        var count = (scaled.GetByteCount(isUnsigned: true) + 3) / 4;
        if (_limbs.Length < count + 1)
        {
            _limbs = new uint[Math.Max(16, (count + 1) * 2)];
        }

        Array.Clear(_limbs);
        scaled.TryWriteBytes(MemoryMarshal.AsBytes(_limbs.AsSpan()), out _, isUnsigned: true);
        _length = count;
        _error = 1;
        _power = power;
        return scaled >> FractionBits;
    }
}
