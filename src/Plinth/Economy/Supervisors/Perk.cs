using Engine;

namespace Plinth.Core.Supervisors;

/// <summary>A shared supervisor's lasting bonus; what it multiplies is up to the station that tests it.</summary>
[PrewarmAsset]
public class Perk : DataAsset
{
    public string descriptionKey = string.Empty;

    public SpriteLink icon = new();

    public float multiplier;
}
