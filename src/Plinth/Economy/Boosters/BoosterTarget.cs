using Engine;

namespace Plinth.Core.Boosters;

/// <summary>A quantity boosters apply to; it has no data, its link is its identity.</summary>
public class BoosterTarget : DataAsset
{
}
