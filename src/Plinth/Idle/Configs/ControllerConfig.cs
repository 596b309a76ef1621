using Engine;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor.Configs;

namespace Plinth.Core;

/// <summary>What every station config names: its supervisors' template and the hubs of what it reacts to.</summary>
public abstract class ControllerConfig : DataAsset
{
    public SupervisorTemplateLink supervisor = new();

    /// <summary>Must hold the hub class of the station's kind.</summary>
    public AbilitiesHubLink abilitiesHub = new();

    /// <summary>Must hold the hub class of the station's kind.</summary>
    public BoostersHubLink boostersHub = new();
}
