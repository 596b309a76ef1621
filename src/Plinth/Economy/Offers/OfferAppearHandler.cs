namespace Plinth.Core;

/// <summary>Says when an offer may appear; every set of its value notifies, changed or not.</summary>
public abstract class OfferAppearHandler : OfferTriggerListener
{
    [NonSerialized]
    protected readonly StatefulEvent<bool> shouldBeOffered = new(false);

    public IStatefulEvent<bool> ShouldBeOffered => shouldBeOffered;
}
