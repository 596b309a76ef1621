namespace Plinth.Core.SharedData.Funds;

/// <summary>A real-money product bought once and owned for good.</summary>
public class NonConsumablePrice : IAPPrice
{
}
