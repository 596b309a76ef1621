using Engine;

namespace Plinth.Gravelmoor.Configs;

/// <summary>One look of a workplace.</summary>
public class WorkplaceSkin : DataAsset
{
    public string workPlaceNameKey = string.Empty;
}
