using Plinth.Core;

namespace Brannock.Screens;

/// <summary>A gem pack the suggestion offers for a price up to <see cref="amount"/>.</summary>
[Serializable]
public class SuggestedItem
{
    public BigNumber amount;

    public ShopItemLink item = new();
}
