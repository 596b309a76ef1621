using Plinth.Core;

namespace Plinth.Tests.Backend.Cloud;

/// <summary>A boot whose global config names the running package.</summary>
internal sealed class BundleBoot : DummyBoot, IBoot
{
    public const string RunningBundleId = "com.brannock.idlespace";

    private readonly GlobalConfig _config = new() { bundleId = RunningBundleId };

    GlobalConfig? IBoot.GlobalConfig => _config;
}
