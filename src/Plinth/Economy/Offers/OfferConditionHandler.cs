namespace Plinth.Core;

/// <summary>May veto an offer rule's firing.</summary>
public abstract class OfferConditionHandler : OfferTriggerListener
{
    public abstract bool AreConditionsMet();
}
