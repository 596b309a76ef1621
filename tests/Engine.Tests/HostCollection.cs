/*
 * Defines the Host collection, whose tests never run in parallel with other collections.
 */
namespace Engine.Tests;

[CollectionDefinition("Host", DisableParallelization = true)]
public sealed class HostCollection;
