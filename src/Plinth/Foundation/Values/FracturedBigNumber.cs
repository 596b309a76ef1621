using System.Globalization;
using System.Numerics;

namespace Plinth.Core;

/// <summary>
/// A rate per second that may be fractional: the whole part as an exact amount, and the same rate with its
/// fraction as a float (0 when it does not fit in one).
/// </summary>
public class FracturedBigNumber
{
    public const string PRODUCTION_SPEED = "production_speed";

    private static readonly Action _nothing = () => { };

    private readonly StatefulEvent<BigNumber> _value = new(default);
    private readonly StatefulEvent<float> _floatValue = new(0f);
    private readonly string _localizationKey;

    public FracturedBigNumber(string localizationKey)
    {
        _localizationKey = localizationKey;
    }

    public event Action OnValueChanged = _nothing;

    public IStatefulEvent<BigNumber> Value => _value;

    public IStatefulEvent<float> FloatValue => _floatValue;

    public bool IsZero => _value.Value.Value.IsZero && _floatValue.Value <= 0f;

    /// <summary>Sets the whole part, then the fractional part (each notifies its listeners), then raises <see cref="OnValueChanged"/>.</summary>
    public void Set(BigNumber newValue, float newFloatValue)
    {
        _value.SetValue(newValue);
        _floatValue.SetValue(newFloatValue);
        OnValueChanged();
    }

    /// <summary>Whole seconds this rate needs to produce <paramref name="number"/>. Callers test <see cref="IsZero"/> first.</summary>
    public BigInteger Divide(BigNumber number)
    {
        var rate = _floatValue.Value;
        return rate > 0f
            ? number.Value.DivideByFloat(rate, 1000)
            : number.Value / _value.Value.Value;
    }

    /// <summary>What the rate makes in <paramref name="seconds"/> (see the static form).</summary>
    public BigInteger Over(long seconds) => Over(_value.Value.Value, _floatValue.Value, seconds);

    /// <summary>
    /// What a rate makes in <paramref name="seconds"/>: the whole part times the seconds, exactly, whenever there is a
    /// whole part; a rate below one a second has only its float, whose single-precision product is rounded down.
    /// No time (or a clock read before the start) makes nothing.
    /// </summary>
    public static BigInteger Over(BigInteger whole, float rate, long seconds)
    {
        if (seconds <= 0)
        {
            return BigInteger.Zero;
        }

        if (!whole.IsZero)
        {
            return whole.Sign > 0 ? whole * seconds : BigInteger.Zero;
        }

        var product = rate * (float)seconds;
        return float.IsFinite(product) && product > 0f ? new BigInteger(MathF.Floor(product)) : BigInteger.Zero;
    }

    /// <summary>The localized rate: two decimals below 1000 per second, the short amount form otherwise.</summary>
    public override string ToString() => ToString(AppLocalization.Current);

    public string ToString(ILocalizationManager localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        var rate = _floatValue.Value;
        var text = rate is > 0f and < 1000f
            ? rate.ToDecimalText("0.00")
            : _value.Value.ToString();
        return localization.GetText(_localizationKey, text);
    }
}
