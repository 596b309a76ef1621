using Plinth.Core;

namespace Plinth.Sound;

/// <summary>How many loop sources a sound channel starts with and may grow to.</summary>
public class SoundManagerConfig : ModuleConfig
{
    /// <summary>The most loop sources one channel may hold.</summary>
    public int maxActivePlayerCount = 10;

    /// <summary>Loop sources created per channel at start.</summary>
    public int startPlayersAmount = 3;
}
