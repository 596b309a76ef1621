using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Core;

/// <summary>One planet look: its body, glow, emptied body, resource heap, a loaded bot, the bots' base and its clouds.</summary>
public class PlanetSkin : WorkplaceSkin
{
    public SpriteLink planet = new();

    public SpriteLink glow = new();

    public SpriteLink empty = new();

    public SpriteLink resource = new();

    public SpriteLink workerWithResource = new();

    public SpriteLink baseImage = new();

    public ViewLink clouds = new();
}
