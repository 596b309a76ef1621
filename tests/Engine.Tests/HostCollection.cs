namespace Engine.Tests;

/// <summary>Tests that touch process-wide state (the current host, log sinks) run one at a time.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection
{
}
