namespace Plinth.Tests;

/// <summary>Tests that touch process-wide state (the current engine host, the engine log, the promise pools) run alone.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection
{
}
