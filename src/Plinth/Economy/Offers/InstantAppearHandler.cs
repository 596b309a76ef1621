namespace Plinth.Core;

/// <summary>Lets its offers appear as soon as they start.</summary>
public class InstantAppearHandler : OfferAppearHandler
{
    public override void OnInit(IShopManager shop) => shouldBeOffered.SetValue(true);
}
