using Engine;

namespace Plinth.Core;

/// <summary>A link to a 2D texture.</summary>
public class Texture2DLink : LinkTo<Texture>
{
}
