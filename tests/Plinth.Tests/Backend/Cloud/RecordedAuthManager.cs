using Plinth.Core;
using Plinth.Playfab;

namespace Plinth.Tests.Backend.Cloud;

/// <summary>The account module, reachable by the test before its start has finished.</summary>
public sealed class RecordedAuthManager : PlayfabAuthManager
{
    public RecordedAuthManager() => Last = this;

    public RecordedAuthManager(ModuleConfigLink? configLink)
        : base(configLink) => Last = this;

    public static RecordedAuthManager? Last { get; set; }
}
