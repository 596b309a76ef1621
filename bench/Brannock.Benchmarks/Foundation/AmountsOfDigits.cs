using System.Numerics;

namespace Brannock.Benchmarks.Foundation;

internal static class AmountsOfDigits
{
    /// <summary>A repeatable amount with exactly <paramref name="digits"/> decimal digits and no special shape.</summary>
    public static BigInteger Make(int digits, int seed)
    {
        var random = new Random(seed);
        var value = new BigInteger(random.Next(1, 10));
        for (var i = 1; i < digits; i++)
        {
            value = (value * 10) + random.Next(10);
        }

        return value;
    }
}
