namespace Plinth.Core;

/// <summary>The shop: purchases, purchase records, subscription bonuses and transaction events.</summary>
public interface IShopManager : IModule;
