namespace Sdk.Social;

/// <summary>An app or purchase event the platform received; <see cref="Currency"/> is set for purchases only.</summary>
public sealed record SocialAppEvent(string Name, double ValueToSum, string? Currency, IReadOnlyDictionary<string, object?> Parameters);
