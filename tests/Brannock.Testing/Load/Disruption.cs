namespace Brannock.Load;

/// <summary>What happens to the service at <see cref="At"/> into a load run; its start and end times go in the report.</summary>
public sealed record Disruption(string Name, TimeSpan At, Func<Task> Act);
