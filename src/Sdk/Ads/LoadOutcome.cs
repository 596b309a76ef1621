namespace Sdk.Ads;

/// <summary>How one load ends: filled, or failed with the network's message.</summary>
public readonly record struct LoadOutcome(bool Filled, string Message)
{
    public static LoadOutcome Fill { get; } = new(true, string.Empty);

    public static LoadOutcome NoFill { get; } = new(false, "No fill.");

    public static LoadOutcome Fail(string message) => new(false, message);
}
