using Engine;

namespace Plinth.Core;

/// <summary>The prices and the wait of an unlocker.</summary>
public class UnlockerConfig : DataAsset
{
    public PriceLink price = new();

    /// <summary>The price of skipping the whole wait; the share of the wait still left is charged.</summary>
    public PriceLink skipUnlockPrice = new();

    public TimeReduction unlockTimeReduction = new();

    /// <summary>Seconds of waiting after payment; 0 means none.</summary>
    public long unlockDuration;

    public UnlockStatus defaultStatus;

    [Serializable]
    public class TimeReduction
    {
        /// <summary>How much one reduction shortens the wait.</summary>
        public long seconds;

        public PriceLink price = new();
    }
}
