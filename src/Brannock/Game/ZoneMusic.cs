using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Core;

/// <summary>The music loop of one zone.</summary>
[Serializable]
public class ZoneMusic
{
    public ZoneConfigLink zone = new();

    public AudioClipLink music = new();
}
