namespace Backend;

/// <summary>Who a call is made by, as its session ticket says; empty for a login.</summary>
internal readonly record struct Caller(string PlayerId, string TitleId);
