using Engine;

namespace Plinth.Core;

/// <summary>A listener asset plugged into offer rules; it starts once per loaded asset, however many rules share it.</summary>
[PrewarmAsset]
public abstract class OfferTriggerListener : DataAsset
{
    [NonSerialized]
    public bool initialized;

    public void Init(IShopManager shop)
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        OnInit(shop);
    }

    public abstract void OnInit(IShopManager shop);

    public virtual void OnOfferTriggered(OfferTrigger trigger)
    {
    }

    public virtual void OnOfferPurchased(OfferTrigger trigger)
    {
    }
}
