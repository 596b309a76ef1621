using Engine;

namespace Plinth.Core.Supervisors;

/// <summary>A supervisor's look: its portrait and the pooled view that shows it at its station.</summary>
[PrewarmAsset]
public class SupervisorSkin : DataAsset
{
    /// <summary>Chooses the first-name pool when names are picked by gender.</summary>
    public bool isFemale;

    public SpriteLink icon = new();

    public ViewLink view = new();
}
