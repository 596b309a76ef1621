using Plinth.Core;

namespace Plinth.AdsManager;

/// <summary>The ads managers the mediator creates, in priority order (first = preferred).</summary>
public class AdsMediatorConfig : ModuleConfig
{
    public List<ModuleLink> adManagers = new();
}
