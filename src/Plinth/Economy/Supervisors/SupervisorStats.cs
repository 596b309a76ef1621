using Engine;

namespace Plinth.Core.Supervisors;

/// <summary>Kept for content that names it; it carries nothing.</summary>
public class SupervisorStats : DataAsset
{
}
