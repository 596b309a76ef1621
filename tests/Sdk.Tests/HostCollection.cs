namespace Sdk.Tests;

/// <summary>Tests that touch process-wide state (the current engine host, the engine log) run alone.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection
{
}
