/*
 * Lets wrapped values be compared, added and subtracted, with each other or with plain objects,
 * when their types are known only at run time. The operators hold no logic: equality goes to the
 * static Equals, ordering through GreaterThan and LessThan to Order, and arithmetic to Addition
 * and Subtraction. Those unwrap the right operand and then work through reflection calls, decimal
 * arithmetic and a last resort, in an order that differs between them. A missing operator shows up
 * as an exception from Call, which TryBool, TryDecimal or a local catch turns into a move to the
 * next step.
 */
using System.Globalization;

namespace Plinth.Utils;

// Comparisons and sums coerce numbers of any kind through decimal, so a wrapped 3 equals a wrapped 3.0. Each chain
// tries its steps in order and swallows the failure of every step that has a next one.
public partial class Expose
{
    /// <summary>Signed and unsigned integers of every width, both floats and decimals (after unwrapping).</summary>
    public static bool IsNumber(object? value) =>
        Unwrap(value) is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;

    /// <summary>A number's text form read as a decimal; anything else is a cast failure.</summary>
    public static decimal ToDecimal(object? value)
    {
        value = Unwrap(value);
        // Numeric strings, chars, bools and enums are not numbers here, so "5" fails instead of
        // being parsed.
        if (!IsNumber(value))
        {
            throw CastFailure(value, typeof(decimal));
        }

        // Going through text makes 0.1f and 0.1d the same 0.1. Float style accepts exponents such
        // as 1E+20; NaN or a value beyond decimal's range throws.
        return decimal.Parse(NumberText(value!), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>A number's text form read as a 32-bit integer: a fractional or out-of-range number fails.</summary>
    public static int ToInt(object? value)
    {
        value = Unwrap(value);
        if (!IsNumber(value))
        {
            throw CastFailure(value, typeof(int));
        }

        // Integer style takes no decimal point: the double 3.0 prints as "3" and passes, while the
        // decimal 3.0m prints as "3.0" and throws.
        return int.Parse(NumberText(value!), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public static bool Equals(Expose? left, Expose? right)
    {
        // A null wrapper and a wrapper around null count as the same empty value.
        if (left?.Value is null)
        {
            return right?.Value is null;
        }

        return Equals(left, right?.Value);
    }

    public static bool Equals(Expose? left, object? right)
    {
        left ??= FromObject(null);
        right = Unwrap(right);

        if (TryBool(() => left.Call("op_Equality", right), out var equal))
        {
            return equal;
        }

        // This must come before the Equals step: a boxed int 3 answers false to a double 3.0, and
        // that bool would end the chain. Here both become the decimal 3 and are equal.
        try
        {
            return ToDecimal(left) == ToDecimal(right);
        }
        catch (Exception)
        {
            // Not two numbers.
        }

        if (TryBool(() => left.Call("Equals", right), out equal))
        {
            return equal;
        }

        // An empty left value equals only an empty right one.
        return left.Value?.Equals(right) ?? right is null;
    }

    public override bool Equals(object? obj) => obj is Expose other ? Equals(this, other) : Equals(this, obj);

    public bool Equals(Expose? other) => Equals(this, other);

    public static int Compare(Expose? left, Expose? right) => Compare_Impl(left?.Value, right?.Value);

    /// <summary>
    /// Numbers are not coerced on this path: int's CompareTo throws on a boxed double, and the
    /// exception reaches the caller.
    /// </summary>
    public static int Compare(Expose? left, object? right) => Compare_Impl(left?.Value, Unwrap(right));

    /// <summary>Empty values sort first; a value that cannot compare itself sorts before the other.</summary>
    public static int Compare_Impl(object? lv, object? rv)
    {
        if (lv is null)
        {
            return rv is null ? 0 : -1;
        }

        if (rv is null)
        {
            return 1;
        }

        return lv is IComparable comparable ? comparable.CompareTo(rv) : -1;
    }

    public static bool GreaterThan(Expose? left, object? right) => Order(left, right, "op_GreaterThan", greater: true);

    public static bool LessThan(Expose? left, object? right) => Order(left, right, "op_LessThan", greater: false);

    public static Expose? Addition(Expose? left, object? right)
    {
        left ??= FromObject(null);
        right = Unwrap(right);

        // Two numbers skip the operator lookup, so mixed kinds add up and the sum is a decimal:
        // int 1 + int 2 gives 3m.
        if (IsNumber(left) && IsNumber(right))
        {
            if (TryDecimal(() => ToDecimal(left) + ToDecimal(right), out var sum))
            {
                return FromObject(sum);
            }
        }
        else
        {
            try
            {
                // The operator is static, so both operands are passed as arguments.
                return FromType(left.Type)!.Call("op_Addition", left.Value, right);
            }
            catch (Exception)
            {
                // No such operator, or it refused these operands.
            }
        }

        // Text on either side means joining: "5" + 3 gives "53", not 8, and a null operand adds
        // nothing.
        if (left.Value is string text)
        {
            return FromObject(text + (right?.ToString() ?? string.Empty));
        }

        if (right is string rightText)
        {
            return FromObject((left.Value?.ToString() ?? string.Empty) + rightText);
        }

        // Operands without a sum give null, not an exception: 1E+30 + 1 overflows decimal and ends
        // here.
        return TryDecimal(() => ToDecimal(left) + ToDecimal(right), out var fallback) ? FromObject(fallback) : null;
    }

    public static Expose? Subtraction(Expose? left, object? right)
    {
        left ??= FromObject(null);
        right = Unwrap(right);

        try
        {
            // Unlike Addition, the type's own operator goes first even for numbers, so a DateTime
            // minus a DateTime stays a TimeSpan.
            return FromType(left.Type)!.Call("op_Subtraction", left.Value, right);
        }
        catch (Exception)
        {
            // No such operator, or it refused these operands.
        }

        return TryDecimal(() => ToDecimal(left) - ToDecimal(right), out var difference) ? FromObject(difference) : null;
    }

    public static bool operator ==(Expose? left, Expose? right) => Equals(left, right);

    public static bool operator !=(Expose? left, Expose? right) => !Equals(left, right);

    public static bool operator ==(Expose? left, object? right) => Equals(left, right);

    public static bool operator !=(Expose? left, object? right) => !Equals(left, right);

    /// <summary>
    /// Equality may swap sides, which keeps the wrapper as the left operand that the chain needs.
    /// </summary>
    public static bool operator ==(object? left, Expose? right) => Equals(right, left);

    public static bool operator !=(object? left, Expose? right) => !Equals(right, left);

    public static bool operator >(Expose? left, Expose? right) => GreaterThan(left, right?.Value);

    public static bool operator <(Expose? left, Expose? right) => LessThan(left, right?.Value);

    /// <summary>
    /// The inclusive forms negate the opposite strict test, so a type's own &gt;= or &lt;= operator
    /// is not consulted. Two empty values compare as 0, which makes both forms true.
    /// </summary>
    public static bool operator >=(Expose? left, Expose? right) => !LessThan(left, right?.Value);

    public static bool operator <=(Expose? left, Expose? right) => !GreaterThan(left, right?.Value);

    public static bool operator >(Expose? left, object? right) => GreaterThan(left, right);

    public static bool operator <(Expose? left, object? right) => LessThan(left, right);

    public static bool operator >=(Expose? left, object? right) => !LessThan(left, right);

    public static bool operator <=(Expose? left, object? right) => !GreaterThan(left, right);

    /// <summary>
    /// Swapped sides need the mirrored test: 3 &gt; wrapped 2 is asked as wrapped 2 &lt; 3.
    /// </summary>
    public static bool operator >(object? left, Expose? right) => LessThan(right, left);

    public static bool operator <(object? left, Expose? right) => GreaterThan(right, left);

    public static bool operator >=(object? left, Expose? right) => !GreaterThan(right, left);

    public static bool operator <=(object? left, Expose? right) => !LessThan(right, left);

    public static Expose? operator +(Expose? left, Expose? right) => Addition(left, right?.Value);

    public static Expose? operator +(Expose? left, object? right) => Addition(left, right);

    /// <summary>
    /// The left side is wrapped, not swapped, because order matters when joining text: "a" +
    /// wrapped 1 is "a1".
    /// </summary>
    public static Expose? operator +(object? left, Expose? right) => Addition(FromObject(left), right?.Value);

    public static Expose? operator -(Expose? left, Expose? right) => Subtraction(left, right?.Value);

    public static Expose? operator -(Expose? left, object? right) => Subtraction(left, right);

    public static Expose? operator -(object? left, Expose? right) => Subtraction(FromObject(left), right?.Value);

    private static bool Order(Expose? left, object? right, string operatorName, bool greater)
    {
        left ??= FromObject(null);
        right = Unwrap(right);

        if (TryBool(() => FromType(left.Type)!.Call(operatorName, left.Value, right), out var result))
        {
            return result;
        }

        try
        {
            var l = ToDecimal(left);
            var r = ToDecimal(right);
            return greater ? l > r : l < r;
        }
        catch (Exception)
        {
            // Not two numbers.
        }

        // Reached by strings, for example: "a" against "b" has no such operator and no decimal
        // form, so CompareTo gives a negative order and only LessThan is true.
        var order = Compare(left, right);
        return greater ? order > 0 : order < 0;
    }

    /// <summary>
    /// The return value says whether the step answered, and result holds the answer. A step that
    /// yields something other than a bool counts as unanswered, just like one that throws.
    /// </summary>
    private static bool TryBool(Func<Expose> step, out bool result)
    {
        try
        {
            if (step().Value is bool value)
            {
                result = value;
                return true;
            }
        }
        catch (Exception)
        {
            // The step does not apply; the caller goes on with its next one.
        }

        result = false;
        return false;
    }

    private static bool TryDecimal(Func<decimal> step, out decimal result)
    {
        try
        {
            result = step();
            return true;
        }
        catch (Exception)
        {
            result = 0m;
            return false;
        }
    }

    /// <summary>
    /// The invariant culture must match the one used for parsing, or a decimal comma could be
    /// misread.
    /// </summary>
    private static string NumberText(object number) => Convert.ToString(number, CultureInfo.InvariantCulture)!;

    private static InvalidCastException CastFailure(object? value, Type target) =>
        new($"{value?.ToString() ?? "null"} ({value?.GetType() ?? typeof(object)}) can not cast to {target}.");
}
