using Engine;

namespace Plinth.Core;

/// <summary>A link to a sprite (icons, pictures).</summary>
public class SpriteLink : LinkTo<Sprite>
{
}
