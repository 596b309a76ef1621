namespace Plinth.Core;

/// <summary>Marks an item that carries its own window.</summary>
public interface ISpecialOfferTag
{
}
