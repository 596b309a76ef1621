namespace Plinth.Core;

public partial class OfferTriggerController
{
    /// <summary>The scheduler's saved progress, kept without a link.</summary>
    [SavedRecord]
    public class OffersState
    {
        /// <summary>Application time when this record was made; never changed afterwards.</summary>
        public long firstSessionTimestamp;

        public List<OfferTriggerState> scheduledTriggers = new();

        public List<OfferTriggerState> activeTriggers = new();

        public List<OfferTriggerLink> retiredTriggers = new();
    }

    /// <summary>A rule and a time: when scheduled, the time from which to try; when active, the expiry (-1: never).</summary>
    [SavedRecord]
    public class OfferTriggerState
    {
        public OfferTriggerLink trigger = new();

        public long timestamp;
    }
}
