using Plinth.Core;

namespace Plinth.Sound;

/// <summary>The sound module's saved record: the mute choice per channel.</summary>
public sealed class SoundManagerState
{
    public List<SoundTypeState> statesByType = new();

    public sealed class SoundTypeState
    {
        public SoundType type;

        public bool muted;
    }
}
