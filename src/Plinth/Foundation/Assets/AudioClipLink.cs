using Engine;

namespace Plinth.Core;

/// <summary>A link to a sound clip.</summary>
public class AudioClipLink : LinkTo<AudioClip>
{
}
