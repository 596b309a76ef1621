namespace Plinth.Core;

/// <summary>Knows the icon that stands for a linked object (a zone's icon, for example).</summary>
public interface ILinkIconHandler
{
    SpriteLink GetIcon(ILink link);
}
