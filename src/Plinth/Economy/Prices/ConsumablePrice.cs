namespace Plinth.Core.SharedData.Funds;

/// <summary>A real-money product bought again and again (a currency pack).</summary>
public class ConsumablePrice : IAPPrice
{
}
