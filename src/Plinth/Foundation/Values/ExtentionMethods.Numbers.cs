namespace Plinth.Core;

public static partial class ExtentionMethods
{
    /// <summary>
    /// Whether two floats are equal but for rounding: within a millionth of the larger magnitude, or within a few
    /// of the smallest steps a float can take near zero.
    /// </summary>
    public static bool IsApproximately(this float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
