using Engine;

namespace Plinth.Core;

/// <summary>The data-asset base of the price kinds: the icon the screens show beside the amount.</summary>
public abstract class BasePrice : DataAsset
{
    public SpriteLink icon = new();

    public SpriteLink Icon
    {
        get => icon;
        set => icon = value;
    }
}
