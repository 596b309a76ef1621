namespace Plinth.Core;

/// <summary>One line of an upgrade preview: a stat's value now and after the upgrade, as big numbers or as floats.</summary>
public struct ValueDelta
{
    public BigNumber baseValue;
    public BigNumber upgradeValue;
    public float baseFloatValue;
    public float upgradeByFloatValue;
    public bool reachedMaxLevel;

    public SpriteLink? icon;
    public string name;
    public string? postFix;

    public enum DeltaType
    {
        Positive = 0,
        Negative = 1,
        Constant = 2,
    }

    /// <summary>A rate's line: its big and float parts now and after the upgrade.</summary>
    public static ValueDelta Rate(string name, SpriteLink? icon, string? postFix, FracturedBigNumber before, FracturedBigNumber after, bool reachedMaxLevel)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        return new ValueDelta
        {
            name = name, icon = icon, postFix = postFix, reachedMaxLevel = reachedMaxLevel,
            baseValue = before.Value.Value, baseFloatValue = before.FloatValue.Value,
            upgradeValue = after.Value.Value, upgradeByFloatValue = after.FloatValue.Value,
        };
    }

    public BigNumber Delta => upgradeValue - baseValue;

    public float FloatDelta => upgradeByFloatValue - baseFloatValue;

    /// <summary>The big values carry the stat when either exceeds its float counterpart's whole part.</summary>
    public bool IsBigNumber =>
        baseValue.Value > (long)baseFloatValue || upgradeValue.Value > (long)upgradeByFloatValue;

    /// <summary>"+" for a rise; empty otherwise, since a fall brings its own minus sign.</summary>
    public string Sign => ChangeSign > 0 ? "+" : string.Empty;

    public DeltaType Type
    {
        get
        {
            if (reachedMaxLevel)
            {
                return DeltaType.Positive;
            }

            return ChangeSign switch
            {
                0 => DeltaType.Constant,
                > 0 => DeltaType.Positive,
                _ => DeltaType.Negative,
            };
        }
    }

    // Not-a-number compares as no rise and no standstill, so it counts as a fall.
    private int ChangeSign => IsBigNumber ? Delta.Value.Sign : FloatDelta > 0f ? 1 : FloatDelta == 0f ? 0 : -1;
}
