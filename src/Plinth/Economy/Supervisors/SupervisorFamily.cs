using Engine;

namespace Plinth.Core.Supervisors;

/// <summary>A kind of station (factories, transporter, workplace): supervisors serve the stations of their family.</summary>
[PrewarmAsset]
public class SupervisorFamily : DataAsset
{
}
