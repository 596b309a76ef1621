using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Core;

/// <summary>The game's sounds: the framework's set and the planet switch.</summary>
public class BrannSoundConfig : SoundsConfig
{
    public AudioClipLink skipPlanetSfx = new();

    public AudioClipLink enterPortalSfx = new();
}
