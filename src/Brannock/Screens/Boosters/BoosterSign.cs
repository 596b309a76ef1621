namespace Brannock.Screens;

/// <summary>
/// One row of the written calculation of a multiplier: an operator, a text (a booster or a subtotal), and when the
/// row's booster ends (Unix seconds; 0 shows no time, -1 shows it as never ending).
/// </summary>
public readonly record struct BoosterSign(string? sign, string? title, long expirationTime)
{
    public const long NoTime = 0;
    public const long Never = -1;
}
