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

    // Every whole number below it is a float, so a float rate below it still holds a fraction.
    private const float ExactFloat = 16_777_216f;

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

    /// <summary>What the rate makes in <paramref name="seconds"/>, rounded down once at the end (see the static form).</summary>
    public BigInteger Over(long seconds) => Over(_value.Value.Value, _floatValue.Value, seconds);

    /// <summary>
    /// What a rate makes in <paramref name="seconds"/>, rounded down once at the end. The whole part alone drops up to one
    /// credit a second (38.37/s for 100 s would pay 3800, not 3837), so while the float is the same rate and still exact
    /// to its fraction it is the better figure; past float precision the whole part is. With no whole part the float is
    /// all there is.
    /// </summary>
    public static BigInteger Over(BigInteger whole, float rate, long seconds)
    {
        if (whole.IsZero)
        {
            return float.IsFinite(rate) && rate > 0f ? Floor(rate, seconds) : BigInteger.Zero;
        }

        return whole < (long)ExactFloat && float.IsFinite(rate) && Math.Abs((double)rate - (double)whole) < 1d
            ? Floor(rate, seconds)
            : whole * seconds;
    }

    // Through decimal, which takes the float as the shortest number it prints as (38.37, not 38.369998931884766).
    private static BigInteger Floor(float rate, long seconds) => rate < ExactFloat
        ? (BigInteger)decimal.Floor((decimal)rate * seconds)
        : new BigInteger(Math.Floor((double)rate * seconds));

    /// <summary>The localized rate: two decimals below 1000 per second, the short amount form otherwise.</summary>
    public override string ToString() => ToString(AppLocalization.Current);

    public string ToString(ILocalizationManager localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        var rate = _floatValue.Value;
        var text = rate is > 0f and < 1000f
            ? rate.ToString("0.00", CultureInfo.CurrentCulture)
            : _value.Value.ToString();
        return localization.GetText(_localizationKey, text);
    }
}
