namespace Plinth.Core;

/// <summary>An item presented by a window of its own.</summary>
public class SpecialOffer : ShopItem, ISpecialOfferTag
{
    public WindowLink window = new();
}
