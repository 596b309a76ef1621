namespace Plinth.Core;

/// <summary>Agrees while fewer offers than its limit are active.</summary>
public class ActiveOffersCondition : OfferConditionHandler
{
    public int maxActiveOffersAmount = 3;

    [NonSerialized]
    private IShopManager? _shop;

    public override void OnInit(IShopManager shop) => _shop = shop;

    public override bool AreConditionsMet() => _shop != null && _shop.OfferTriggers.GetActiveOffersAmount() < maxActiveOffersAmount;
}
