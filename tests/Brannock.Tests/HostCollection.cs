namespace Brannock.Tests;

/// <summary>Tests that touch process-wide state (the current engine host, the engine log, the application object) run alone.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection
{
}
