namespace Plinth.Core.Boosters;

/// <summary>Units of one config waiting in the inventory; the entry stays when it reaches 0.</summary>
public class BoosterContainer
{
    public BoosterConfigLink configLink = new();

    public int amount;
}
