using Engine;
using Plinth.Core;

namespace Plinth.SeasonPass;

/// <summary>A season of the pass: its texts, its time window, the premium pass offer, its stage view and its track.</summary>
public class Season : DataAsset
{
    public string nameKey = string.Empty;

    public string descKey = string.Empty;

    public SpriteLink buttonIcon = new();

    /// <summary>The season runs from start to end, both included.</summary>
    public UnixTimestamp startTime;

    public UnixTimestamp endTime;

    public ShopItemLink premiumPassOffer = new();

    public ViewLink view = new();

    public List<Milestone> milestones = new();
}
